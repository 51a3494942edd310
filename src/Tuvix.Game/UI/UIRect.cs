using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>The few rectangle operations the view manager needs from the UI toolkit.</summary>
internal static class UIRect
{
    public static GameObject NewFullRect(string name, Transform parent) => new(name, parent);

    public static void AddDimImage(GameObject go)
    {
    }

    public static void FadeInDim(GameObject mask)
    {
    }

    public static float Width(Transform t) => 720;

    public static float Height(Transform t) => 1280;
}
