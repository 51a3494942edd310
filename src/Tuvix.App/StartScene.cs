using Tuvix.App.Showcase;
using Tuvix.Engine.Scene;

namespace Tuvix.App;

/// <summary>The one place that picks the first scene. With --view it is the empty scene showing that view; with --level it is the board scene running that level; otherwise the showcase.</summary>
internal static class StartScene
{
    public static string Register(AppOptions options)
    {
        if (options.View != null) return ViewScene.Register(options);
        if (options.UiDemo)
        {
            SceneManager.Register(UiDemoScene.Name, UiDemoScene.Build);
            return UiDemoScene.Name;
        }
        if (options.Level != null) return LevelRunScene.Register(options);
        SceneManager.Register(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build);
        return Showcase.ShowcaseScene.Name;
    }
}
