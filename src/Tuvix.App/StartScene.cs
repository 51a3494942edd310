using Tuvix.App.Showcase;
using Tuvix.Engine.Scene;

namespace Tuvix.App;

/// <summary>The one place that picks the first scene: the game, or the engine showcase with --showcase.</summary>
internal static class StartScene
{
    public static string Register(AppOptions options)
    {
        if (!options.Showcase) return LevelRunScene.Register(options);
        SceneManager.Register(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build);
        return Showcase.ShowcaseScene.Name;
    }
}
