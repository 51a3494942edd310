/*
 * Tests the button, toggle and text controls through a headless view with a simulated pointer. The
 * constructor connects recorders for SDK calls, sounds and tracked events to the game's global
 * services, and Dispose disconnects them, since that state would otherwise reach later tests.
 * Tests mostly build a control on its own canvas, run a step and then tap or call it from code.
 * The shared journal takes both tracked events and callbacks, so it shows their order as well as
 * their number.
 */
using System.Numerics;
using Tuvix.Composition;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.UI;
using Tuvix.Scene;
using Tuvix.Sdk;
using Tuvix.Tests.Engine;
using Tuvix.Tests.Sdk;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class ControlTests : IDisposable
{
    /// <summary>A tracker that writes each event into the shared journal.</summary>
    private sealed class JournalTracker(List<string> journal) : ITracker
    {
        public void Init() { }
        /// <summary>
        /// Both overloads write the name alone, so a test sees that an event was sent but not its
        /// properties.
        /// </summary>
        public void CallEvent(string name) => journal.Add("track " + name);
        public void CallEvent(string name, Dictionary<string, object?> properties) => journal.Add("track " + name);
        public void SetSuperProperties(Dictionary<string, object?> properties) { }
        public void UserEventAdd(Dictionary<string, object?> properties) { }
        public void UserEventUnSet(Dictionary<string, object?> properties) { }
        public void UserEventSetOnce(Dictionary<string, object?> properties) { }
        public void UserEventSet(Dictionary<string, object?> properties) { }
        public void OnAppStart() { }
        public void OnAppPause() { }
    }

    private readonly ViewScope _s = new();
    private readonly RecordingAudioBackend _audio = new();
    private readonly RecordingSdk _sdk = new();
    private readonly List<string> _journal = new();

    public ControlTests()
    {
        PellumSDK.Instance.Init(_sdk);
        // Calls made during Init are dropped, so the tests compare only what their own clicks
        // cause.
        _sdk.Calls.Clear();
        // Trackers are global: those of an earlier test are removed before this test's own is
        // added.
        GameTrackEvent.Reset();
        GameTrackEvent.trackers.Add(new JournalTracker(_journal));
        // The click sounds are ready, so a play request starts a voice at once.
        AudioManager.Instance.Sound = true;
        foreach (string name in new[] { AButton.ClickSound, AToggle.ToggleSound })
            AudioManager.Instance.cacheAudio[name] = new AudioClip(_audio, name, 0.1f);
    }

    public void Dispose()
    {
        // The cached clips belong to this test's audio backend, so they leave the shared cache
        // before the backend is disposed.
        AudioManager.Instance.cacheAudio.Clear();
        GameTrackEvent.Reset();
        PellumSDK.Instance.sdk = null;
        PellumSDK.Instance.playerSaveData = null;
        _audio.Dispose();
        _s.Dispose();
    }

    private string Sounds => string.Join(",", _audio.Starts.Select(s => s.Clip));

    /// <summary>
    /// Builds the control on a canvas of its own, with an image to give the pointer something to
    /// hit. At the default position a tap at (360, 640) lands on it.
    /// </summary>
    private static T Make<T>(string name, Vector2 size, Vector2 position = default) where T : Component, new()
    {
        var canvas = Ui.CreateCanvas("Canvas" + name);
        var rt = Ui.CreateNode(name, canvas.RectTransform, size, position);
        rt.Add<Image>();
        return rt.Add<T>();
    }

    [Theory]
    [InlineData(ButtonSound.Open, "ButtonClick")]
    [InlineData(ButtonSound.Close, "ButtonClick")]
    [InlineData(ButtonSound.Empty, "")]
    public void A_click_vibrates_reports_sounds_then_calls_back(ButtonSound sound, string expected)
    {
        var button = Make<AButton>("Btn", new Vector2(200, 100));
        button.Sound = sound;
        // The text captures how many SDK calls and which sounds exist when the callback runs,
        // which proves that vibration and sound come before it.
        button.SetClickCallback(() => _journal.Add($"callback after {_sdk.Calls.Count} sdk call(s) and sounds '{Sounds}'"));
        _s.Host.Step();
        _s.Host.Pointer.Tap(new Vector2(360, 640));
        Assert.Equal(["Vibrate(80)"], _sdk.Calls);
        Assert.Equal(["track USER_LEVEL_ACTION", $"callback after 1 sdk call(s) and sounds '{expected}'"], _journal);

        _journal.Clear();
        // A new callback replaces the old one: the journal then holds "with param" and no second
        // line from the first callback.
        button.SetClickCallback<string>(v => _journal.Add("with " + v), "param");
        button.TouchCallback();
        Assert.Equal(["track USER_LEVEL_ACTION", "with param"], _journal);
    }

    [Fact]
    public void A_press_on_a_button_does_not_reach_the_board()
    {
        // The board counts clicks only in a playing game, so the scene starts in that state;
        // loading it also provides the InputManager used below.
        SceneManager.Register(GameStateHelper.LauncherSceneName, () => new GameObject("GameManager").AddComponent<GameManager>().gameState = GameState.Play);
        SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
        int board = 0, clicks = 0;
        InputManager.Instance!.OnClicked += () => board++;
        var root = UIRoot.Create("ButtonRoot");
        var rt = Ui.CreateNode("Btn", root.GetComponent<RectTransform>(), new Vector2(200, 100));
        rt.Add<Image>();
        rt.Add<AButton>().SetClickCallback(() => clicks++);
        _s.Host.Step();

        _s.Host.Pointer.Tap(new Vector2(360, 640));
        Assert.Equal((1, 0), (clicks, board));
        // This point lies outside the 200 by 100 button, so the board gets the press. It proves
        // that the zero above came from the button and not from a dead input.
        _s.Host.Pointer.Tap(new Vector2(100, 100));
        Assert.Equal((1, 1), (clicks, board));
    }

    [Fact]
    public void Holding_repeats_every_interval_of_frame_time_and_clicks_once_on_release()
    {
        _s.Host.Dt = 0.04f;
        var button = Make<AButton>("Hold", new Vector2(200, 100));
        int holds = 0, clicks = 0, releases = 0;
        button.SetHoldCallback(() => holds++);
        button.SetClickCallback(() => clicks++);
        // Setting a click callback clears the hold callback, so the hold has to be set again
        // afterwards; in the reverse order the button would not repeat.
        Assert.Null(button.onHold);
        button.SetHoldCallback(() => holds++);
        button.SetReleaseCallback(() => releases++);
        _s.Host.Step();

        _s.Host.Pointer.Press(new Vector2(360, 640));
        Assert.Equal(new Vector3(0.9f), button.Transform.LocalScale);
        // The list starts with the count right after the press, before a frame has passed:
        // pressing alone does not trigger a hold.
        var seen = new List<int> { holds };
        for (int i = 0; i < 6; i++)
        {
            _s.Host.Step();
            seen.Add(holds);
        }
        // 0.04 s frames: the third and the sixth frame of the hold reach 0.1 s.
        Assert.Equal([0, 0, 1, 1, 1, 2, 2], seen);
        _s.Host.Pointer.Release(new Vector2(360, 640));
        // Two repeats do not swallow the click: the release still gives one click and one release
        // call.
        Assert.Equal((2, 1, 1), (holds, clicks, releases));
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void A_toggle_switched_from_code_is_silent_and_reports_once()
    {
        var toggle = Make<AToggle>("Toggle", new Vector2(120, 60));
        int calls = 0;
        toggle.SetClickCallback(() => calls++);
        _s.Host.Step();

        toggle.TouchCallback();
        Assert.True(toggle.IsOn);
        Assert.Equal(1, calls);
        Assert.Equal("", Sounds);
        // The toggle is already on, so switching it on again reports nothing while RepeatClick is
        // off.
        toggle.TouchCallback();
        Assert.Equal(1, calls);

        // A real tap differs from the call in code: it switches the toggle off again and plays the
        // sound.
        _s.Host.Pointer.Tap(new Vector2(360, 640));
        Assert.False(toggle.IsOn);
        Assert.Equal(2, calls);
        Assert.Equal("Sound/Button", Sounds);

        toggle.RepeatClick = true;
        // With RepeatClick two calls in a row both report, even though the second changes nothing:
        // 2 + 2 = 4.
        toggle.TouchCallback();
        toggle.TouchCallback();
        Assert.Equal(4, calls);
    }

    [Fact]
    public void A_hidden_check_mark_shows_only_while_on()
    {
        var canvas = Ui.CreateCanvas("CanvasHide");
        var rt = Ui.CreateNode("Toggle", canvas.RectTransform, new Vector2(120, 60));
        rt.Add<Image>();
        var mark = Ui.CreateNode("Mark", rt, new Vector2(40, 40)).Add<Image>();
        // The node is inactive while it is set up, so the toggle has its mark and hiding rule
        // before it becomes active and applies them.
        rt.GameObject.SetActive(false);
        var toggle = rt.Add<AToggle>();
        toggle.HideGraphic = true;
        toggle.Graphic = mark;
        rt.GameObject.SetActive(true);
        Assert.False(mark.GameObject.ActiveSelf);
        toggle.IsOn = true;
        Assert.True(mark.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A limit of 0 means no limit. The rows of 250 are cut in both scripts, so the measuring
    /// cannot rest on one fixed character width.
    /// </summary>
    public static TheoryData<int, string, bool> Widths => new()
    {
        { 0, "这是一段很长很长的说明文字", false },
        { 100000, "A short one", false },
        { 250, "This is a very long line of text that gets cut short", true },
        { 250, "这是一段很长很长的说明文字，超出宽度就会被截短", true },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void AText_shortens_by_the_real_font_advances(int maxWidth, string value, bool shortened)
    {
        var text = Make<AText>("Label", new Vector2(600, 60));
        text.FontSize = 30;
        Assert.NotNull(text.Font);
        // The limit is set before the text, and the full text stays in oldStr even when the shown
        // value is cut.
        text.MaxWigth = maxWidth;
        text.text = value;
        Assert.Equal(value, text.oldStr);
        Assert.Equal(shortened, text.IsMaxWidth);
        if (!shortened)
        {
            Assert.Equal(value, text.Value);
            return;
        }
        Assert.EndsWith("...", text.Value);
        string prefix = text.Value[..^3];
        Assert.StartsWith(prefix, value);
        float suffix = text.MeasureWidth("...");
        // Prefix and dots together must fit the limit, and one more character must not. The second
        // check catches a text that is cut too early.
        Assert.True(text.MeasureWidth(prefix) <= maxWidth - suffix);
        Assert.True(text.MeasureWidth(value[..(prefix.Length + 1)]) > maxWidth - suffix, "the prefix is the longest that fits");
    }

    [Fact]
    public void AText_keeps_a_text_exactly_as_wide_as_the_limit()
    {
        var text = Make<AText>("Exact", new Vector2(600, 60));
        text.FontSize = 30;
        const string value = "Exactly";
        text.MaxWigth = 0;
        // The limit is a whole number, so the width is rounded up and the font scaled to meet it:
        // a width of 100.4 at size 30 gives 101 and a size of about 30.18.
        int width = (int)MathF.Ceiling(text.MeasureWidth(value));
        // Scale the size so that the text is exactly a whole number of pixels wide.
        text.FontSize = 30f * width / text.MeasureWidth(value);
        text.MaxWigth = width;
        text.text = value;
        Assert.Equal(width, text.Width(value), 2);
        // At exactly the limit nothing is cut, so the comparison has to treat equal widths as
        // fitting.
        Assert.Equal(value, text.Value);
        Assert.False(text.IsMaxWidth);
    }
}
