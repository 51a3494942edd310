using Tuvix.Engine.Core;

namespace Tuvix.Session;

/// <summary>
/// Where the level session asks for its views ("UIGamePage", "UITipsPage", "UIAddSlotPage",
/// "UIRevivePage", "UISettlementPage"). The view manager, or a stand-in of the app, sets
/// <see cref="Opener"/>; without one a request is only logged.
/// </summary>
public static class LevelViews
{
    public const string UIGamePage = "UIGamePage";
    public const string UITipsPage = "UITipsPage";
    public const string UIAddSlotPage = "UIAddSlotPage";
    public const string UIRevivePage = "UIRevivePage";
    public const string UISettlementPage = "UISettlementPage";

    /// <summary>Opens a view by name with its data.</summary>
    public static Action<string, object?>? Opener { get; set; }

    public static void Show(string viewName, object? data = null)
    {
        if (Opener != null)
        {
            Opener(viewName, data);
            return;
        }
        Debug.Log("view requested: " + viewName + (data == null ? "" : " (" + data + ")"));
    }
}
