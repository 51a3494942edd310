/*
 * Pairs the level's view types with the children each looks up and registers them with the view
 * factory. Hook only hands Register over as a callback; the registrations happen when Register
 * runs.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The level's views and their behaviours, made known to the view manager when the game loads.</summary>
public static class LevelScreens
{
    /// <summary>
    /// Needs no caller: the runtime runs a module initializer before any static field or method of
    /// this assembly is first used.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Views must be known before the first template is read.")]
    internal static void Hook() => UIViewFactory.AddBuiltIn(Register);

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
