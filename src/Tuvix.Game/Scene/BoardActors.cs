using Tuvix.Board;
using Tuvix.Core;
using Tuvix.Engine.Core;

namespace Tuvix.Scene;

/// <summary>
/// The scene's side of the board's actor maps: in the game every cell actor is a <see cref="GridPiece"/>
/// and every placement actor a <see cref="PlaceMent"/>; these members hand them back as such.
/// </summary>
public static class BoardActors
{
    extension(ICellActor cell)
    {
        /// <summary>The scene actor of the cell.</summary>
        public GridPiece Piece => cell as GridPiece ?? throw new InvalidOperationException($"the cell actor at {cell.GridData.GridPosition} is not a scene actor");

        /// <summary>The person standing on the cell.</summary>
        public ManEntity? ManEntity => cell.Piece.ManEntity;
    }

    extension(IPlaceMentActor placement)
    {
        /// <summary>The scene actor of the placement.</summary>
        public PlaceMent Actor => placement as PlaceMent ?? throw new InvalidOperationException("the placement actor is not a scene actor");
    }

    extension(LevelData level)
    {
        /// <summary>The scene actor of the cell at a position (which must exist).</summary>
        public GridPiece PieceAt(SerializableVector3Int gridPosition) => level.GetGridPieceByGridPosition(gridPosition).Piece;

        /// <summary>The placement actor covering a cell (which must exist), or null.</summary>
        public PlaceMent? PlaceMentAt(SerializableVector3Int gridPosition) => level.GetPlaceMent(gridPosition)?.Actor;
    }

    extension(ColorRegionUnit unit)
    {
        /// <summary>
        /// Takes the people off the group's cells, lets every tunnel of <paramref name="level"/> push out its
        /// next group (refilled from <paramref name="board"/>) and announces the released people on
        /// "EventId_Game_ReleaseMan". The list is new on every call.
        /// </summary>
        public List<ManEntity> ReleaseMans(LevelData? level, LevelManager board)
        {
            var mans = new List<ManEntity>(unit.GridPieces.Count);
            foreach (var cell in unit.GridPieces)
            {
                var piece = cell.Piece;
                var man = piece.ManEntity;
                piece.ClearManEntity();
                if (man != null) mans.Add(man);
            }
            if (level != null)
            {
                foreach (var (data, actor) in level.placeMentsDic)
                {
                    var tunnel = actor.Actor;
                    if (data.PlaceMentType == PlaceMentType.Tunnel && !tunnel.IsDestroyed) tunnel.CheckManEngine(board);
                }
            }
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_ReleaseMan, mans);
            return mans;
        }
    }
}
