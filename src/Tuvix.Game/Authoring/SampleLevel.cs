/*
 * Produces a ready-made level by running the real layer calculation and fleet generation on a
 * temporary board and LevelEditor object, both destroyed before the level is returned.
 */
using Tuvix.Board;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Authoring;

/// <summary>The full sample level: <see cref="LevelBuilder.FullBoard"/> with layers worked out and a balanced fleet on three lanes.</summary>
public static class SampleLevel
{
    public static LevelData Create()
    {
        var level = LevelBuilder.FullBoard().Road(RoadCount.三条路).Build();
        var board = HeadlessBoard.Build(level);
        var editorObject = new GameObject("LevelEditor");
        try
        {
            level.CalculateColorLayerLevels();
            var editor = editorObject.AddComponent<LevelEditor>();
            editor.LevelData = level;
            editor.roadCount = RoadCount.三条路;
            editor.GenAllCar(GenCarType.方差);
            // Copies the lanes into new lists, so the level does not share them with the temporary
            // editor.
            level.roadCarListone = new List<CarData>(editor.roadCarListone);
            level.roadCarListtwo = new List<CarData>(editor.roadCarListtwo);
            level.roadCarListthree = new List<CarData>(editor.roadCarListthree);
            level.TransformData(true);
            return level;
        }
        finally
        {
            // Runs on success and on failure alike, so the caller receives a level whose two
            // dictionaries are empty.
            GameObject.DestroyImmediate(editorObject);
            board.Destroy();
            level.gridPiecesDic.Clear();
            level.placeMentsDic.Clear();
        }
    }
}
