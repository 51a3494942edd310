using System.Numerics;

namespace Tuvix.Engine.UI;

/// <summary>
/// Places the active children of its rectangle (those without <see cref="LayoutIgnore"/>) during
/// the canvas layout: their anchors and pivot-relative positions are set from the top-left corner.
/// </summary>
public abstract class LayoutGroup : UiComponent
{
    private LayoutPadding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private protected readonly List<RectTransform> Children = new();

    public LayoutPadding Padding
    {
        get => _padding;
        set
        {
            _padding = value;
            MarkCanvasDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set
        {
            _childAlignment = value;
            MarkCanvasDirty();
        }
    }

    /// <summary>Lays the children out inside <paramref name="rect"/> (the group's local rectangle).</summary>
    internal abstract void Arrange(RectTransform self, UiRect rect);

    /// <summary>The size the children need with padding and spacing (for a size fitter).</summary>
    public abstract Vector2 PreferredSize(RectTransform self);

    private protected void CollectChildren(RectTransform self)
    {
        Children.Clear();
        var list = self.Transform.Children;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null || go.GetComponent<LayoutIgnore>() is { Enabled: true }) continue;
            Children.Add(rt);
        }
    }

    /// <summary>Places a child so its rectangle's top-left corner is at (x, -y) from the group's top-left, with the given size.</summary>
    private protected static void Place(RectTransform child, UiRect groupRect, float x, float y, float w, float h)
    {
        var pivot = child.Pivot;
        var topLeft = new Vector2(0f, 1f);
        var pos = new Vector2(x + w * pivot.X, -y - h * (1f - pivot.Y));
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft || child.AnchoredPosition != pos || child.SizeDelta != new Vector2(w, h))
            child.Set(topLeft, topLeft, pivot, pos, new Vector2(w, h));
    }

    /// <summary>Offset of content of size <paramref name="used"/> in <paramref name="room"/> along an axis by the alignment (0 start, 0.5 middle, 1 end).</summary>
    private protected static float Align(float room, float used, float along) => (room - used) * along;

    private protected float AlignX => (int)_childAlignment % 3 * 0.5f;

    private protected float AlignY => (int)_childAlignment / 3 * 0.5f;
}
