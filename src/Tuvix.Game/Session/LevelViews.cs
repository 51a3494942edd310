using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.UI;

namespace Tuvix.Session;

/// <summary>
/// Where the level session asks for its views (the game screen, the tip, the slot dialog, the revive
/// offer and the win screen): the view manager once it has a root. A tool or test that
/// only records the requests sets <see cref="Opener"/> instead; with neither a request is logged.
/// </summary>
public static class LevelViews
{
    public const string UIGamePage = UIConfig.UIGamePage;
    public const string UITipsPage = UIConfig.UITipsPage;
    public const string UIAddSlotPage = UIConfig.UIAddSlotPage;
    public const string UIRevivePage = UIConfig.UIRevivePage;
    public const string UISettlementPage = UIConfig.UISettlementPage;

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
