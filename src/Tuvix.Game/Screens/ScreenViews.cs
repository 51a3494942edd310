/*
 * Makes the screens known to the template system: as a module initializer, Hook runs without being
 * called, before other code of this module is used. Views go to UIViewFactory as a callback,
 * RegisterViews, while component kinds are registered on the spot. Each lambda here copies
 * template settings into the component it is given.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The screens' views and template component kinds, made known to the view manager when the game loads.</summary>
public static class ScreenViews
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Views must be known before the first template is read.")]
    internal static void Hook()
    {
        UIViewFactory.AddBuiltIn(RegisterViews);
        RegisterKinds();
    }

    private static void RegisterViews()
    {
        UIViewFactory.Register<UIHomePage>(UIHomePage.Children);
        UIViewFactory.Register<UISettingPage>(UISettingPage.Children);
        UIViewFactory.Register<UITipsPage>(UITipsPage.Children);
        UIViewFactory.Register<UILoadingPage>(new Dictionary<string, Type>());
        UIViewFactory.Register<UILoadingScenePage>(UILoadingScenePage.Children);
        UIViewFactory.RegisterPart<UIHomeItem>(UIHomeItem.Children);
        UIViewFactory.RegisterPart<CurrencyBar>(CurrencyBar.Children);
    }

    private static void RegisterKinds()
    {

        TemplateComponents.Register<UIHomeItem>(static (item, s) =>
        {
            foreach (var name in Split(s.String("icons", "")))
            {
                // A misspelt sprite name stops the template with an error here. Without a default
                // atlas there is nothing to check against, and the name is added unchecked.
                if (SpriteAtlas.Default is { } atlas && !atlas.TryGet(name, out _))
                    throw s.Error($"the sprite '{name}' is not in the atlas");
                item.Icons.Add(name);
            }
            item.Outlines.AddRange(Split(s.String("outlines", "")));
        });
        TemplateComponents.Register<UISettingBtn>(null);
        // The bar's present itemId serves as the default, so a template that leaves the setting
        // out keeps it.
        TemplateComponents.Register<CurrencyBar>(static (bar, s) => bar.ItemId = s.Int("itemId", bar.ItemId));
        TemplateComponents.Register<VersonCommponent>(null);
    }

    /// <summary>
    /// "a, b" gives "a" and "b"; null or empty text gives no names, not one empty name.
    /// </summary>
    private static string[] Split(string? list) =>
        string.IsNullOrEmpty(list) ? [] : list.Split(',', StringSplitOptions.TrimEntries);
}
