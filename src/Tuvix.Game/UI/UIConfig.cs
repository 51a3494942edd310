using System.Collections.Frozen;

namespace Tuvix.UI;

/// <summary>The names of the registered views, their ids (from <see cref="ViewRegistry"/>) and where their templates live.</summary>
public static class UIConfig
{
    public const string TemplateFolder = "Assets/Adr/UI/Views/";
    public const string TemplateExtension = ".json";

    public const string UIHomePage = "UIHomePage";
    public const string UIGamePage = "UIGamePage";
    public const string UIAddPropItemPage = "UIAddPropItemPage";
    public const string UIAddSlotPage = "UIAddSlotPage";
    public const string UIRevivePage = "UIRevivePage";
    public const string UISettlementPage = "UISettlementPage";
    public const string UIFailPage = "UIFailPage";
    public const string UISettingPage = "UISettingPage";
    public const string UIGMPage = "UIGMPage";
    public const string UITipsPage = "UITipsPage";
    public const string UIGuidePage = "UIGuidePage";

    /// <summary>Cover views that close themselves (ours).</summary>
    public const string UILoadingPage = "UILoadingPage";
    public const string UILoadingScenePage = "UILoadingScenePage";

    /// <summary>The reward list shown after a gift or purchase (ours).</summary>
    public const string UIRewardPage = "UIRewardPage";

    /// <summary>Our own view that shows every control at once.</summary>
    public const string UIGalleryPage = "UIGalleryPage";

    /// <summary>Our shop: coin packs, the advert removal and the new-player offer.</summary>
    public const string UIShopPage = "UIShopPage";

    /// <summary>The desktop's stand-in for an advert.</summary>
    public const string UIAdvertPage = "UIAdvertPage";

    /// <summary>The desktop's stand-in for the store's confirmation.</summary>
    public const string UIStorePage = "UIStorePage";

    // The ids come from the template list; a test holds these constants to it.
    private static readonly FrozenDictionary<string, int> Ids = ViewRegistry.Entries.Where(e => e.IsView).ToFrozenDictionary(e => e.Name, e => e.Id, StringComparer.Ordinal);

    /// <summary>Every view name with an id, in id order.</summary>
    public static IEnumerable<string> Names => Ids.OrderBy(p => p.Value).Select(p => p.Key);

    /// <summary>The id of a registered view name (exact match); 0 for anything else.</summary>
    public static int GetId(string? uiName) => uiName != null && Ids.TryGetValue(uiName, out int id) ? id : 0;

    public static string GetTemplatePath(string uiName) => TemplateFolder + uiName + TemplateExtension;
}
