using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The level's views and their behaviours.</summary>
public static class LevelScreens
{
    public static void Register()
    {
        UIViewFactory.Register<UIGamePage>(UIGamePage.Children);
        UIViewFactory.Register<UIAddPropItemPage>(UIAddPropItemPage.Children);
        UIViewFactory.Register<UIAddSlotPage>(UIAddSlotPage.Children);
        UIViewFactory.Register<UISettlementPage>(UISettlementPage.Children);
        UIViewFactory.Register<UIRevivePage>(UIRevivePage.Children);
        UIViewFactory.Register<UIFailPage>(UIFailPage.Children);
        UIViewFactory.Register<UIAdvertPage>(UIAdvertPage.Children);
        UIViewFactory.Register<UIStorePage>(UIStorePage.Children);
        UIViewFactory.Register<UIShopPage>(UIShopPage.Children);
    }
}
