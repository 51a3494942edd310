using System.Collections;
using System.Globalization;
using GameConfig;
using Tuvix.Core;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;

namespace Tuvix.Config;

/// <summary>
/// Holds the current language (0 simplified Chinese, 1 traditional Chinese, 2 English, -1 not chosen),
/// chooses it from the device language on first start, hands out texts by id and re-applies them
/// when the language changes.
/// </summary>
public sealed class LanguageManager : SingletonMono<LanguageManager>
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public int languageId = -1;
    }

    private static State S => WorldState.Current.Get<State>();

    public const string LanguageKey = "language_id";

    private static int languageId { get => S.languageId; set => S.languageId = value; }

    public string languageName = "";

    /// <summary>
    /// Keys are names as DeviceLanguage gives them; plain "Chinese" is its answer when neither
    /// script nor region decides.
    /// </summary>
    public readonly Dictionary<string, int> languageNameValue = new()
    {
        ["ChineseSimplified"] = 0,
        ["Chinese"] = 0,
        ["ChineseTraditional"] = 1,
        ["English"] = 2,
    };

    // Keyed by the label itself: one registration per text component.
    public readonly Dictionary<ILanguageLabel, int> registeredLabelTexts = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<ILanguageLabel, Action?> registeredActionLabelTexts = new(ReferenceEqualityComparer.Instance);

    private readonly List<ILanguageLabel> gone = [];

    public static int LanguageId
    {
        get
        {
            if (languageId == -1)
                languageId = KeyValueStore.Current.GetInt(LanguageKey, -1);
            return languageId;
        }
        set
        {
            languageId = value;
            KeyValueStore.Current.SetInt(LanguageKey, value);
            KeyValueStore.Current.Save();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // base.Awake may have destroyed this instance, and a destroyed one must not start the
        // coroutine.
        if (!IsDestroyed && !GameObject.IsDestroyed)
            StartCoroutine(AutoLanguage());
    }

    private IEnumerator AutoLanguage()
    {
        yield return new WaitForEndOfFrame();
        int language;
        if (LanguageId == -1)
        {
            if (languageNameValue.TryGetValue(DeviceLanguage.Current, out int chosen))
            {
                LanguageId = chosen;
                language = chosen;
            }
            else
            {
                // A device language outside the map, such as "French", falls back to English;
                // SetLanguageId below stores that choice too.
                language = 2;
            }
        }
        else
        {
            language = LanguageId;
        }
        SetLanguageId(language);

        // Makes number and date formatting on this thread independent of the device. It comes
        // after the choice above because DeviceLanguage reads CurrentUICulture by default.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InstalledUICulture;
        if (!string.Equals("i", "I", StringComparison.CurrentCultureIgnoreCase))
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    public void SetLanguageId(int id)
    {
        // Stored before the switch event, since GetLanguageTxt reads LanguageId. An id outside 0
        // to 2 leaves languageName unchanged.
        LanguageId = id;
        switch (id)
        {
            case 0: languageName = "Chinese"; break;
            case 1: languageName = "ChineseTraditional"; break;
            case 2: languageName = "English"; break;
        }
        SwitchLanguageEvent();
    }

    /// <summary>The text of an id in the current language, "[n]" turned into line breaks; empty when missing.</summary>
    public static string GetLanguageTxt(int id)
    {
        Game_LanguageCfg? row = ConfigData.game_language.GetById(id, true);
        if (row == null)
            return "";
        string text = LanguageId switch
        {
            2 => row.eng,
            1 => row.chs_t,
            0 => row.chs,
            _ => "",
        };
        return text.Replace("[n]", "\n", StringComparison.Ordinal);
    }

    public void RegisterLabelText(ILanguageLabel text, int id)
    {
        // Registering a label again replaces its id, and the text is set at once without waiting
        // for a switch.
        registeredLabelTexts[text] = id;
        text.Text = GetLanguageTxt(id);
    }

    public void RegisterLabelText(ILanguageLabel text, Action? callback)
    {
        registeredActionLabelTexts[text] = callback;
        callback?.Invoke();
    }

    public void SwitchLanguageEvent()
    {
        // Destroyed labels are gathered here and removed after the walk, so the dictionary is not
        // changed while it is enumerated. The list is shared by both passes and must be emptied
        // between them.
        gone.Clear();
        foreach ((ILanguageLabel label, int id) in registeredLabelTexts)
        {
            if (label.IsDestroyed) gone.Add(label);
            else label.Text = GetLanguageTxt(id);
        }
        foreach (ILanguageLabel label in gone)
            registeredLabelTexts.Remove(label);

        gone.Clear();
        // Callbacks may register more labels: walk a copy.
        foreach ((ILanguageLabel label, Action? callback) in registeredActionLabelTexts.ToList())
        {
            if (label.IsDestroyed) gone.Add(label);
            else callback?.Invoke();
        }
        foreach (ILanguageLabel label in gone)
            registeredActionLabelTexts.Remove(label);
        gone.Clear();

        // Published last, when the id is stored and registered labels are updated; enabled
        // LanguageBase components refresh on it.
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Language_Update);
    }

    /// <summary>Forgets the cached language id so the next read comes from the store (tests, data wipe).</summary>
    internal static void ResetCachedLanguage() => languageId = -1;
}
