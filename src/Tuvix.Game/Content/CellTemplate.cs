using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Content;

/// <summary>
/// A board cell: "layer1" the game look (a floor tile, with a dark block for a blocked cell),
/// "layer2" the editor look (the tinted "Square" and the layer number "Text"), and "centerPoint".
/// </summary>
public static class CellTemplate
{
    public const string Key = "Tuvix/Cell";

    public static readonly Color FloorLight = Prims.Hex("#E9EDF3");
    public static readonly Color FloorDark = Prims.Hex("#D5DBE5");

    public static GameObject Build(Transform? parent)
    {
        var root = Prims.Node("Grid", parent);
        var game = Prims.Node("layer1", root.Transform);
        Prims.Box("Tile", game.Transform, new Vector3(0.5f, -0.06f, 0.5f), new Vector3(0.96f, 0.12f, 0.96f), FloorLight);
        var blocked = Prims.Box("Blocked", game.Transform, new Vector3(0.5f, 0.15f, 0.5f), new Vector3(0.98f, 0.3f, 0.98f), Prims.Hex("#3B4150"));
        blocked.GameObject.SetActive(false);

        var editor = Prims.Node("layer2", root.Transform);
        Prims.Shape("Square", editor.Transform, PrimitiveType.Plane, new Vector3(0.5f, 0.01f, 0.5f), new Vector3(0.92f, 1f, 0.92f), Color.White, unlit: true);
        Prims.Label("Text", editor.Transform, new Vector3(0.5f, 0.25f, 0.5f), "", 0.42f, Color.White, Prims.Hex("#1B1E24"));
        editor.SetActive(false);

        Prims.Node("centerPoint", root.Transform, new Vector3(0.5f, 0f, 0.5f));
        root.Layer = BoardLayout.BoardCellLayer;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.5f, -0.05f, 0.5f);
        box.Size = new Vector3(1f, 0.1f, 1f);
        root.AddComponent<GridPiece>();
        return root;
    }
}
