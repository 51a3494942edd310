using System.Numerics;
using Tuvix.Authoring;
using Tuvix.Content;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Scene;

namespace Tuvix.Composition;

/// <summary>
/// The level-editor scene: the board configuration, the editor with its backdrop, grid overlay,
/// cell and placement layers, the brush cursor, the pointer marker, cell markers, a camera that frames
/// the board above the inspector, and the inspector canvas.
/// </summary>
public static class LevelEditorScene
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public string SaveRoot = "";
    }

    private static State S => WorldState.Current.Get<State>();

    /// <summary>Folder under which levels are saved; the working directory when empty.</summary>
    public static string SaveRoot { get => S.SaveRoot; set => S.SaveRoot = value; }

    public static string Register()
    {
        SceneManager.Register(GameStateHelper.LevelEditorSceneName, () => Build());
        return GameStateHelper.LevelEditorSceneName;
    }

    /// <summary>The repository root when <paramref name="start"/> lies inside it (it has the level folders), else null.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "Assets", "Adr", "LevelsCfgs")))
                return dir.FullName;
        }
        return null;
    }

    public static LevelEditor Build()
    {
        var root = new GameObject("LevelEditorScene");
        var config = Prims.Node("MonoCinfig", root.Transform).AddComponent<MonoCinfig>();
        BoardScene.Configure(config);

        Prims.Box("Grass", root.Transform, new Vector3(0f, -0.4f, 0f), new Vector3(120f, 0.2f, 120f), Prims.Hex("#7CBD69"));
        // Pointer positions off the board still map to cells, so a stroke may run over the edge.
        var pick = Prims.Node("PickPlane", root.Transform, new Vector3(0f, -0.2f, 0f));
        var pickBox = pick.AddComponent<BoxCollider>();
        pickBox.Size = new Vector3(200f, 0.02f, 200f);

        var plane = Prims.Node("Plane", root.Transform);
        Prims.Box("Backdrop", plane.Transform, new Vector3(0f, -0.14f, 0f), new Vector3(10.4f, 0.1f, 10.4f), Prims.Hex("#5D6B82"));
        var gridPlan = Prims.Node("GridPlan", root.Transform);
        Prims.Box("Glow", gridPlan.Transform, new Vector3(0f, -0.16f, 0f), new Vector3(10.9f, 0.1f, 10.9f), Prims.Hex("#FFF36B"));
        gridPlan.SetActive(false);

        var editorGo = Prims.Node("LevelEditor", root.Transform);
        editorGo.SetActive(false);
        var editor = editorGo.AddComponent<LevelEditor>();
        editor.SaveRoot = SaveRoot;
        editor.Plane = plane;
        editor.GridPlan = gridPlan;
        editor.GridsLayer = Prims.Node("GridsLayer", root.Transform).Transform;
        editor.PlaceMentLayer = Prims.Node("PlaceMentLayer", root.Transform).Transform;
        editor.GizmoLayer = Prims.Node("Gizmos", root.Transform).Transform;

        var cursorGo = Prims.Node("CellIndicator", root.Transform);
        var cursor = cursorGo.AddComponent<CellIndicator>();
        cursor.Box = Prims.Shape("Box", cursorGo.Transform, PrimitiveType.Box, Vector3.Zero, Vector3.One, Color.White);
        cursorGo.SetActive(false);
        editor.CellIndicator = cursor;
        editor.mouseIndicator = Prims.Shape("MouseIndicator", root.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.25f), Prims.Hex("#FFFFFF"), unlit: true).GameObject;

        var camNode = Prims.Node("Main Camera", root.Transform);
        camNode.Tag = "MainCamera";
        var cam = camNode.AddComponent<Camera>();
        cam.BackgroundColor = Prims.Hex("#8FC6E8");
        cam.FarClip = 300f;
        var fit = camNode.AddComponent<EditorCamera>();
        fit.Editor = editor;
        editor.Layout = fit.Fit;

        var input = InputManager.Instance!;
        input.sceneCamera = cam;
        input.UseMouse = true;

        var canvas = Ui.CreateCanvas("EditorUI");
        canvas.GameObject.Transform.SetParent(root.Transform, false);
        var panel = canvas.GameObject.AddComponent<LevelEditorPanel>();
        panel.Build(canvas.RectTransform, editor);

        editorGo.SetActive(true);
        fit.Fit();
        return editor;
    }
}
