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

    /// <summary>Sets the opening of the level's views in the registry.</summary>
    public static void Configure(IReadOnlyDictionary<int, UIData> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Set(map, UIConfig.UIGamePage, PopupType.None, LayerType.Scene, dark: false);
        foreach (string dialog in new[] { UIConfig.UIAddPropItemPage, UIConfig.UIAddSlotPage, UIConfig.UISettlementPage, UIConfig.UIRevivePage, UIConfig.UIFailPage, UIConfig.UIShopPage })
            Set(map, dialog, PopupType.MinToMax, LayerType.Panel, dark: true);
        Set(map, UIConfig.UIAdvertPage, PopupType.None, LayerType.Loading, dark: false);
        Set(map, UIConfig.UIStorePage, PopupType.MinToMax, LayerType.Loading, dark: false);
    }

    private static void Set(IReadOnlyDictionary<int, UIData> map, string name, PopupType popup, LayerType layer, bool dark)
    {
        if (!map.TryGetValue(UIConfig.GetId(name), out UIData? d)) return;
        d.PopupType = popup;
        d.LayerType = layer;
        d.IsDarkRect = dark;
    }
}
