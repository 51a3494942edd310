using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.UI;

namespace Tuvix.Session;

/// <summary>
/// Where the level session asks for its views ("UIGamePage", "UITipsPage", "UIAddSlotPage",
/// "UIRevivePage", "UISettlementPage"): the view manager once it has a root. A tool or test that
/// only records the requests sets <see cref="Opener"/> instead; with neither a request is logged.
/// </summary>
public static class LevelViews
{
    public const string UIGamePage = "UIGamePage";
    public const string UITipsPage = "UITipsPage";
    public const string UIAddSlotPage = "UIAddSlotPage";
    public const string UIRevivePage = "UIRevivePage";
    public const string UISettlementPage = "UISettlementPage";

    /// <summary>Records view requests in place of the view manager (tools and tests).</summary>
    public static Action<string, object?>? Opener
    {
        get => WorldState.Current.Get<Slot>().Opener;
        set => WorldState.Current.Get<Slot>().Opener = value;
    }

    private sealed class Slot
    {
        public Action<string, object?>? Opener;
    }

    public static void Show(string viewName, object? data = null)
    {
        if (Opener != null)
        {
            Opener(viewName, data);
            return;
        }
        if (UIManager.Instance.Root is { GameObject.IsDestroyed: false })
        {
            UIManager.Instance.ShowViewAsync(viewName, data, null);
            return;
        }
        Debug.Log("view requested: " + viewName + (data == null ? "" : " (" + data + ")"));
    }
}
