/*
 * Registers the overlay and tool views in the same two steps as the other screens: Hook runs as a
 * module initializer, hands RegisterViews to UIViewFactory as a callback and registers the
 * component kinds directly. Templates that are instantiated by key are registered as items, under
 * that key, instead of by view type.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tuvix.Engine.UI.Templates;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The tutorial overlay, the debug panel, the reward view and the log viewer, made known to the view manager when the game loads.</summary>
public static class TutorialViews
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Views must be known before the first template is read.")]
    internal static void Hook()
    {
        UIViewFactory.AddBuiltIn(RegisterViews);
        TemplateComponents.Register<UIInput>(static (i, s) => i.step = s.Float("step", i.step));
        TemplateComponents.Register<UILogItem>(null);
        TemplateComponents.Register<Reporter>(null);
    }

    private static void RegisterViews()
    {
        UIViewFactory.Register<UIGuidePage>(UIGuidePage.Children);
        UIViewFactory.Register<UIGMPage>(UIGMPage.Children);
        UIViewFactory.Register<UIRewardPage>(UIRewardPage.Children);
        UIViewFactory.RegisterItem(UILogItem.Template, UILogItem.Children);
        UIViewFactory.RegisterItem(Reporter.TemplateKey, Reporter.Children);
        UIViewFactory.RegisterItem(UIConfig.GetTemplatePath(UIRewardPage.ItemTemplate), UIRewardPage.ItemChildren);
        // UIGMPage builds the same key through GetTemplatePath when it loads its command buttons,
        // so both places must keep using the one constant.
        UIViewFactory.RegisterItem(UIConfig.GetTemplatePath(UIGMPage.CommandButtonTemplate), UIGMPage.CommandButtonChildren);
    }
}
