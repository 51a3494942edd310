/*
 * Ties the level's view names to their behaviour types and to the child maps those behaviours look
 * up. Register fills the view factory, while Configure changes the UIData entries of the advert
 * and store views in place. The two steps don't call each other and share no state here.
 */
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The level's views: their behaviours and how each one opens (layer, pop, dim).</summary>
public static class LevelScreens
{
    public static void Register()
    {
        UIViewFactory.Register<UIGamePage>(UIConfig.UIGamePage, UIGamePage.Children);
        UIViewFactory.Register<UIAddPropItemPage>(UIConfig.UIAddPropItemPage, UIAddPropItemPage.Children);
        UIViewFactory.Register<UIAddSlotPage>(UIConfig.UIAddSlotPage, UIAddSlotPage.Children);
        UIViewFactory.Register<UISettlementPage>(UIConfig.UISettlementPage, UISettlementPage.Children);
        UIViewFactory.Register<UIRevivePage>(UIConfig.UIRevivePage, UIRevivePage.Children);
        UIViewFactory.Register<UIFailPage>(UIConfig.UIFailPage, UIFailPage.Children);
        UIViewFactory.Register<UIAdvertPage>(UIConfig.UIAdvertPage, UIAdvertPage.Children);
        UIViewFactory.Register<UIStorePage>(UIConfig.UIStorePage, UIStorePage.Children);
        UIViewFactory.Register<UIShopPage>(UIConfig.UIShopPage, UIShopPage.Children);
    }

    /// <summary>Puts our own desktop views on the top layer (the game's views keep the registry's plain settings).</summary>
    public static void Configure(IReadOnlyDictionary<int, UIData> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        // Both views go on the loading layer, which LevelScreenKeys.TopDialog searches first, so
        // Esc and Enter reach them before a dialog underneath.
        Set(map, UIConfig.UIAdvertPage, PopupType.None, LayerType.Loading, dark: false);
        Set(map, UIConfig.UIStorePage, PopupType.None, LayerType.Loading, dark: false);
    }

    private static void Set(IReadOnlyDictionary<int, UIData> map, string name, PopupType popup, LayerType layer, bool dark)
    {
        // A view without an entry in the map is skipped silently; nothing is added for it.
        if (!map.TryGetValue(UIConfig.GetId(name), out UIData? d)) return;
        d.PopupType = popup;
        d.LayerType = layer;
        d.IsDarkRect = dark;
    }
}
