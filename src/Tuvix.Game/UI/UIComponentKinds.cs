using System.Globalization;
using GameConfig;
using Tuvix.Config;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;

namespace Tuvix.UI;

/// <summary>
/// The game's component kinds for view templates ("AButton", "AText", ...), the text-id resolver
/// (ids of the language table), and the item templates of lists.
/// </summary>
public static class UIComponentKinds
{
    /// <summary>Folder of the item templates that lists instantiate, under the view folder.</summary>
    public const string ItemFolder = "Items/";

    // The item templates parsed in this world (its asset folder may differ from another world's).
    private sealed class Parsed
    {
        public readonly Dictionary<string, ViewTemplate> ItemTemplates = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, ViewTemplate> ItemTemplates => WorldState.Current.Get<Parsed>().ItemTemplates;

    public static void EnsureRegistered() => Registration.Run();

    // The kinds are code: they are registered once for the process, as the engine keeps them.
    private static class Registration
    {
        static Registration() => RegisterAll();

        public static void Run()
        {
        }
    }

    private static void RegisterAll()
    {
        TemplateContext.Default = new TemplateContext { TextResolver = ResolveText };
        TemplateComponents.Register<AButton>(static (b, s) =>
        {
            TemplateComponents.ApplyButton(b, s);
            b.Transition = SelectableTransition.None;
            b.Sound = s.Enum("sound", ButtonSound.Open);
            b.holdInterval = s.Float("holdInterval", 0.1f);
        });
        TemplateComponents.Register<AToggle>(static (t, s) =>
        {
            t.Sound = s.Enum("sound", ButtonSound.Open);
            t.HideGraphic = s.Bool("hideGraphic", false);
            t.RepeatClick = s.Bool("repeatClick", false);
            TemplateComponents.ApplyToggle(t, s);
        });
        TemplateComponents.Register<AText>(static (t, s) =>
        {
            t.MaxWigth = s.Int("maxWidth", 0);
            t.Suffix = s.String("suffix", "...");
            TemplateComponents.ApplyText(t, s);
            t.FitFontSize(s.Float("minSize", 0f));
            t.Balanced = s.Bool("balance", false);
            // A text of the table follows the language from now on.
            if (s.String("textId") is { } id && int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int textId) &&
                ConfigData.game_language.GetById(textId, false) != null)
                LanguageManager.Instance?.RegisterLabelText(t, textId);
        });
        TemplateComponents.Register<AItemList>(static (l, s) => l.itemGo = ItemKey(s, "itemTemplate"));
        TemplateComponents.Register<AVirtualScrollView>(static (v, s) =>
        {
            TemplateComponents.ApplyScrollRect(v, s);
            v.ItemRenderer = ItemKey(s, "itemTemplate");
        });
        TemplateComponents.Register<ARedDot>(static (d, s) => d.DotId = s.Int("dotId", 0));
        TemplateComponents.Register<DynamicOutline>(ApplyOutline);
        TemplateComponents.Register<DynamicOutline3D>(ApplyOutline);
        TemplateComponents.Register<HoleImage>(static (i, s) =>
        {
            TemplateComponents.ApplyImage(i, s);
            i.OutsideMask = true;
        });
        TemplateComponents.Register<UIWaveAnimation>(static (w, s) =>
        {
            w._waveAmplitude = s.Float("amplitude", 5f);
            w._waveFrequency = s.Float("frequency", 1f);
            w._waveSpeed = s.Float("speed", 1f);
        });
        TemplateComponents.Register<UIShowHideCtrl>(static (c, s) => c.id = s.Int("id", 0));
        TemplateComponents.Register<SafeArea>(null);
        TemplateComponents.Register<UIRandomMovement>(static (m, s) =>
        {
            m.moveSpeed = s.Float("moveSpeed", 2f);
            m.minX = s.Float("minX", -3f);
            m.maxX = s.Float("maxX", 3f);
            m.minY = s.Float("minY", -3f);
            m.maxY = s.Float("maxY", 3f);
            m.canMove = s.Bool("canMove", true);
        });
        TemplateComponents.Register<UIFxManager>(null);
        TemplateComponents.Register<BtnClose>(null);
        TemplateComponents.Register<UIGalleryItem>(null);
        TemplateComponents.Register<UIGalleryBooster>(null);
    }

    /// <summary>
    /// Serves both outline kinds, since DynamicOutline3D derives from DynamicOutline. It only
    /// writes fields; the effect is built when UpdateOutline next runs. Without a colour setting
    /// the component's current colour stays.
    /// </summary>
    private static void ApplyOutline(DynamicOutline o, TemplateSettings s)
    {
        o.enableOutline = s.Bool("enable", true);
        o.outlineColor = s.Color("outlineColor", o.outlineColor);
        o.outlineWidth = s.Float("outlineWidth", 0.2f);
        o.faceDilate = s.Float("faceDilate", 0.1f);
        o.outlineSoftness = s.Float("outlineSoftness", 0.1f);
    }

    /// <summary>The text of a language-table id in the current language, or null for an id the table lacks.</summary>
    public static string? ResolveText(string id)
    {
        // NumberStyles.None accepts digits only: "12" parses, while "-12", "+12" and " 12" give
        // null.
        if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return null;
        // Checked first so that an unknown id yields null and GetLanguageTxt is asked only for ids
        // the table has.
        if (ConfigData.game_language.GetById(n, false) == null)
            return null;
        return LanguageManager.GetLanguageTxt(n);
    }

    /// <summary>The template key of an item template named by a setting; it must load, or the view fails here.</summary>
    private static string ItemKey(TemplateSettings s, string key)
    {
        string? name = s.String(key);
        if (string.IsNullOrEmpty(name))
            throw s.Error($"\"{key}\" is missing.");
        // An item named "Coin" gives "Assets/Adr/UI/Views/Items/Coin.json".
        string assetKey = UIConfig.GetTemplatePath(ItemFolder + name);
        try
        {
            // The returned template is not needed; the call proves that it loads and registers its
            // factory.
            LoadItem(assetKey);
        }
        catch (TemplateException ex)
        {
            // Restated as an error of the list's settings, so the message names the item as well
            // as the cause. Exceptions of other types pass through unchanged.
            throw s.Error($"item template '{name}' cannot be used: {ex.Message}");
        }
        return assetKey;
    }

    /// <summary>Parses an item template once and registers it as an object template under its asset key.</summary>
    public static ViewTemplate LoadItem(string assetKey)
    {
        if (ItemTemplates.TryGetValue(assetKey, out ViewTemplate? cached))
            return cached;
        ViewTemplate template = ViewTemplate.Load(assetKey);
        // Reached only when Load succeeds, so a failed template is not cached and the next call
        // tries again.
        ItemTemplates[assetKey] = template;
        // The factory keeps this parsed template, so items are created without parsing again. A
        // null parent is passed on as null.
        Templates.Register(assetKey, parent => template.Instantiate(parent?.GameObject.GetComponent<RectTransform>()));
        return template;
    }

    /// <summary>Forgets the parsed item templates (after they changed on disk).</summary>
    public static void ClearItemTemplates()
    {
        // Unregistering comes before Clear because the keys are read from the dictionary.
        // Afterwards a key has no factory from here until LoadItem runs for it again; the
        // component kinds stay registered.
        foreach (string key in ItemTemplates.Keys)
            Templates.Unregister(key);
        ItemTemplates.Clear();
    }
}
