using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>The few rectangle operations the view manager needs from the UI toolkit.</summary>
internal static class UIRect
{
    public const float DimAlpha = 0.8f;
    public const float DimFadeSeconds = 0.15f;

    /// <summary>A rectangle filling its parent: anchors 0,0 to 1,1, zero offsets and local position.</summary>
    public static GameObject NewFullRect(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    public static void AddDimImage(GameObject go)
    {
        var image = go.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, DimAlpha);
    }

    /// <summary>Fades a mask that just appeared in from clear.</summary>
    public static void FadeInDim(GameObject mask)
    {
        if (mask.GetComponent<Image>() is not { } image)
            return;
        Tween.Kill(image);
        image.Color = new Color(0, 0, 0, 0);
        Tween.To(() => image.Color.A, a => image.Color = new Color(0, 0, 0, a), DimAlpha, DimFadeSeconds).SetTarget(image);
    }

    public static float Width(Transform t) => t.GameObject.GetComponent<RectTransform>()?.Width ?? 0f;

    public static float Height(Transform t) => t.GameObject.GetComponent<RectTransform>()?.Height ?? 0f;
}
