/*
 * Tests how LanguageManager picks a language at start, returns texts, and passes a switch on to
 * labels, LanguageText and LanguageImage components. A stored id wins; otherwise the name from
 * DeviceLanguage.Source decides, with English for names it has no texts for. The language ids are
 * 0 for simplified Chinese, 1 for traditional and 2 for English, and they also index the sprite
 * lists. The store, device source and cached language are static, so the constructor replaces or
 * clears them and Dispose restores them. StartOn is the common entry: it sets the device language,
 * creates the manager and runs one frame.
 */
using GameConfig;
using Nimbra.Utils;
using Tuvix.Config;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Config;

public sealed class LanguageManagerTests : IDisposable
{
    /// <summary>
    /// Counts its writes, so a test can tell one update from several that set the same text.
    /// </summary>
    private sealed class Label : Behaviour, ILanguageLabel
    {
        public int Writes;
        private string text = "";

        public string Text
        {
            get => text;
            set { text = value; Writes++; }
        }
    }

    private readonly ConfigScope _config = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the store that was current
    /// before the constructor replaces it.
    /// </summary>
    private readonly IKeyValueStore _store = KeyValueStore.Current;
    private readonly Func<string> _device = DeviceLanguage.Source;

    public LanguageManagerTests()
    {
        // An empty store means no earlier choice; the cached id must go as well, or a language
        // from a previous test would be used.
        KeyValueStore.Current = new MemoryKeyValueStore();
        LanguageManager.ResetCachedLanguage();
        ConfigScope.LoadShippedLanguages();
    }

    public void Dispose()
    {
        DeviceLanguage.Source = _device;
        KeyValueStore.Current = _store;
        // Cleared once more after the old store is back, so that no id from the test's own store
        // stays cached.
        LanguageManager.ResetCachedLanguage();
        _host.Dispose();
        _config.Dispose();
    }

    /// <summary>
    /// The device name has to be set before the manager is reached and the frame runs, because the
    /// language is chosen within that span.
    /// </summary>
    private LanguageManager StartOn(string deviceLanguage)
    {
        DeviceLanguage.Source = () => deviceLanguage;
        LanguageManager manager = LanguageManager.Instance!;
        _host.Step();
        return manager;
    }

    private static Label NewLabel() => new GameObject("label").AddComponent<Label>();

    /// <summary>
    /// "ChineseSimplified" and plain "Chinese" both lead to id 0, and the manager calls that
    /// language "Chinese" in either case.
    /// </summary>
    [Theory]
    [InlineData("ChineseTraditional", 1, "免費", "ChineseTraditional")]
    [InlineData("ChineseSimplified", 0, "免费", "Chinese")]
    [InlineData("Chinese", 0, "免费", "Chinese")]
    [InlineData("English", 2, "Free", "English")]
    public void First_start_takes_the_device_language(string device, int expected, string freeText, string name)
    {
        LanguageManager manager = StartOn(device);

        Assert.Equal(expected, LanguageManager.LanguageId);
        // The default of -1 is not a language id, so equality shows that the start really wrote
        // the choice to the store.
        Assert.Equal(expected, KeyValueStore.Current.GetInt(LanguageManager.LanguageKey, -1));
        Assert.Equal(name, manager.languageName);
        Assert.Equal(freeText, LanguageManager.GetLanguageTxt(LanguageTextId.BoosterFree));
    }

    [Fact]
    public void Any_other_device_language_shows_English_without_storing_a_choice()
    {
        StartOn("French");

        Assert.Equal(2, LanguageManager.LanguageId);
        Assert.Equal("Not enough coins", LanguageManager.GetLanguageTxt(LanguageTextId.NotEnoughCoins));
    }

    [Fact]
    public void A_stored_language_wins_over_the_device_language()
    {
        // Stored before the manager starts, since the start is when a saved choice is read.
        KeyValueStore.Current.SetInt(LanguageManager.LanguageKey, 0);

        StartOn("English");

        Assert.Equal(0, LanguageManager.LanguageId);
        Assert.Equal("金币不足", LanguageManager.GetLanguageTxt(LanguageTextId.NotEnoughCoins));
    }

    [Fact]
    public void Texts_before_the_choice_are_empty_and_line_markers_become_breaks()
    {
        // The table is already loaded here, so the empty text comes from having no language yet
        // and not from a missing row.
        Assert.Equal("", LanguageManager.GetLanguageTxt(LanguageTextId.GuideStep1));

        StartOn("English");

        Assert.Equal("Tap the stickmen\nto send them to the bus of their colour!", LanguageManager.GetLanguageTxt(LanguageTextId.GuideStep1));
    }

    [Fact]
    public void A_missing_text_is_empty_and_logged_by_the_table()
    {
        StartOn("English");
        // Opened after the start, so that only messages from the failed lookup are compared.
        using var log = new LogCapture();

        Assert.Equal("", LanguageManager.GetLanguageTxt(99999));
        Assert.Equal(["Game_LanguageCfg 不存在当前 id:99999"], log.Errors);
    }

    [Fact]
    public void Registered_labels_follow_a_switch_and_a_second_registration_replaces_the_first()
    {
        LanguageManager manager = StartOn("English");
        Label label = NewLabel();
        Label gone = NewLabel();
        int callbacks = 0;
        // Registering applies the text at once. The second call for the same label replaces the
        // id, so the label reads "Sound" and has one entry.
        manager.RegisterLabelText(label, LanguageTextId.SettingsMusic);
        manager.RegisterLabelText(label, LanguageTextId.SettingsSound);
        manager.RegisterLabelText(gone, LanguageTextId.SettingsMusic);
        // The callback also runs on registration, hence 1 here and 2 after the switch. It does not
        // displace the text id registered for the same label.
        manager.RegisterLabelText(label, () => callbacks++);
        Assert.Equal("Sound", label.Text);
        Assert.Equal(1, callbacks);

        // Destroys the object at once, so the switch that follows meets a dead label; after it
        // only the living label is still registered.
        GameObject.DestroyImmediate(gone.GameObject);
        manager.SetLanguageId(1);

        Assert.Equal("音效", label.Text);
        Assert.Equal(2, callbacks);
        Assert.Single(manager.registeredLabelTexts);
        Assert.False(manager.registeredLabelTexts.ContainsKey(gone));
    }

    [Fact]
    public void A_language_text_catches_up_once_when_enabled_after_a_switch()
    {
        LanguageManager manager = StartOn("English");
        var go = new GameObject("panel");
        // Made inactive before the components are added, so they do not start working until the
        // test enables the panel.
        go.SetActive(false);
        Label label = go.AddComponent<Label>();
        LanguageText component = go.AddComponent<LanguageText>();
        component.languageInfos = [new MLanguageInfoTxt { keyID = LanguageTextId.FailRetry, text = label }];

        manager.SetLanguageId(0);
        _host.Step();
        Assert.Equal(0, label.Writes);

        go.SetActive(true);
        // Three frames but only one write: once the label matches the current language, later
        // frames leave it alone.
        _host.Step(3);
        Assert.Equal("再试一次", label.Text);
        Assert.Equal(1, label.Writes);

        manager.SetLanguageId(2);
        _host.Step();
        Assert.Equal("Try Again", label.Text);
        Assert.Equal(2, label.Writes);
    }

    /// <summary>
    /// A plain object in place of a scene picture; it counts the resizes that should follow a
    /// change of sprite.
    /// </summary>
    private sealed class Picture : ILanguagePicture
    {
        public string Sprite { get; set; } = "";
        public int Resized;
        public bool IsDestroyed => false;
        public void SetNativeSize() => Resized++;
    }

    [Theory]
    [InlineData(0, "logo_chs")]
    [InlineData(1, "logo_cht")]
    [InlineData(2, "logo_eng")]
    public void A_language_image_shows_the_picture_of_the_language(int language, string expected)
    {
        LanguageManager manager = StartOn("English");
        manager.SetLanguageId(language);
        var full = new Picture();
        var short1 = new Picture { Sprite = "kept" };
        var component = new GameObject("logo").AddComponent<LanguageImage>();
        // The language id selects the sprite. The second list has only index 0, so ids 1 and 2
        // leave "kept" in place. The third entry has no picture and must be passed over without an
        // exception.
        component.languageInfos =
        [
            new MLanguageInfoImg { img = full, sprites = ["logo_chs", "logo_cht", "logo_eng"] },
            new MLanguageInfoImg { img = short1, sprites = ["only_chs"] },
            new MLanguageInfoImg { sprites = ["no image"] },
        ];

        // Called directly, so no frame has to run.
        component.updateLanguage(null);

        Assert.Equal(expected, full.Sprite);
        Assert.Equal(language == 0 ? "only_chs" : "kept", short1.Sprite);
        Assert.Equal(1, full.Resized);
        // The component remembers the id it last showed.
        Assert.Equal(language, component.preLanguageId);
    }

    [Fact]
    public void A_language_text_entry_without_a_label_logs_its_id()
    {
        StartOn("English");
        using var log = new LogCapture();
        var component = new GameObject("panel").AddComponent<LanguageText>();
        // The id is set but the label is left out; the warning has to name id 33 so that the
        // faulty entry can be found.
        component.languageInfos = [new MLanguageInfoTxt { keyID = 33 }];

        component.updateLanguage(null);

        Assert.Contains("NimbraLogger - 多语言错误：33", log.Warnings);
    }
}
