using Tuvix.Engine.Core;

namespace Tuvix.Engine.UI;

/// <summary>Alpha, interactivity and raycast blocking for a whole subtree (multiplied with the groups above unless ignored).</summary>
public sealed class CanvasGroup : UiComponent
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Mathx.Clamp01(value);
            if (_alpha == value) return;
            _alpha = value;
            MarkCanvasDirty();
        }
    }

    /// <summary>Whether controls in the subtree respond (they still block the pointer).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            MarkCanvasDirty();
        }
    }

    /// <summary>Whether graphics in the subtree can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            MarkCanvasDirty();
        }
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            MarkCanvasDirty();
        }
    }

    /// <summary>Whether every enabled group from <paramref name="rt"/> up lets controls respond.</summary>
    public static bool AllowsInteraction(RectTransform rt)
    {
        for (var t = rt.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is CanvasGroup { Enabled: true, IsDestroyed: false } g)
                {
                    if (!g._interactable) return false;
                    if (g._ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
