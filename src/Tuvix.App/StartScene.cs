using Tuvix.App.Showcase;
using Tuvix.Engine.Scene;

namespace Tuvix.App;

/// <summary>The one place that picks the first scene: one view with --view, the level editor with --editor, the toolkit's sample with --ui-demo, the engine showcase with --showcase, otherwise the game.</summary>
internal static class StartScene
{
    public static string Register(AppOptions options)
    {
        if (options.View != null) return ViewScene.Register(options);
        if (options.Editor) return EditorRun.Register(options);
        if (options.UiDemo)
        {
            SceneManager.Register(UiDemoScene.Name, UiDemoScene.Build);
            return UiDemoScene.Name;
        }
        if (!options.Showcase)
        {
            EditorRun.Setup(options);
            return LevelRunScene.Register(options);
        }
        SceneManager.Register(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build);
        return Showcase.ShowcaseScene.Name;
    }
}
