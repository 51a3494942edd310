using Tuvix.Engine;

namespace Tuvix.App;

/// <summary>The one place that picks the first scene. The game's launcher scene replaces the showcase here.</summary>
internal static class StartScene
{
    public static string Register(AppOptions options)
    {
        SceneManager.Register(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build);
        return Showcase.ShowcaseScene.Name;
    }
}
