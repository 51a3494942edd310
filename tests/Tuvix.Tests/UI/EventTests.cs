/*
 * Drives pointer, keyboard and text input through a headless host and checks which UI element
 * reacts: buttons, canvas groups, masks, scroll rects, scrollbars, toggles and input fields. A
 * test creates its own host first, builds a canvas and nodes, steps a frame, sends input and then
 * compares logs or properties. Positions are given relative to the screen centre, with y pointing
 * up, so the expected hits follow from node sizes and offsets. Later siblings lie on top of
 * earlier ones, and several tests depend on that order of creation.
 */
using System.Numerics;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class EventTests
{
    /// <summary>
    /// The middle of the 720 x 1280 screen, where a node created without an offset on the canvas is
    /// centred.
    /// </summary>
    private static readonly Vector2 Center = new(360, 640);

    /// <summary>
    /// The Image gives the button a surface for the pointer to hit. A click appends the button's
    /// name to the shared log, so the log shows both who was clicked and in what order.
    /// </summary>
    private static Button MakeButton(RectTransform parent, string name, Vector2 size, Vector2 pos, List<string> log)
    {
        var rt = Ui.CreateNode(name, parent, size, pos);
        rt.Add<Image>();
        var b = rt.Add<Button>();
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    /// <summary>A stand-in for the board's input: it takes presses only when the pointer is not over the UI.</summary>
    private sealed class BoardInput : Behaviour
    {
        public int Presses;

        protected internal override void Update()
        {
            // Both conditions are read in the same frame: a press that starts over the UI is not
            // counted, even though the mouse button did go down.
            if (Input.GetMouseButtonDown(0) && !Input.IsPointerOverUI) Presses++;
        }
    }

    [Fact]
    public void ClickGoesToTheTopmostTargetAndNotToTheBoard()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var log = new List<string>();
        MakeButton(canvas.RectTransform, "Below", new Vector2(300, 300), Vector2.Zero, log);
        MakeButton(canvas.RectTransform, "Above", new Vector2(100, 100), Vector2.Zero, log);
        var board = new GameObject("Board").AddComponent<BoardInput>();
        host.Step();
        host.Pointer.Tap(Center);
        // The offset of 120 lies outside "Above", which reaches 50 from the centre, but inside
        // "Below", which reaches 150. The first tap hits both areas, and the later sibling wins.
        host.Pointer.Tap(Center + new Vector2(120, 0));
        Assert.Equal(new[] { "Above", "Below" }, log);
        Assert.Equal(0, board.Presses);
        // The corner point is clear of both buttons, so the press reaches the board and adds
        // nothing to the click log.
        host.Pointer.Tap(new Vector2(20, 20));
        Assert.Equal(1, board.Presses);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void ReleaseElsewhereIsNoClickAndTheSwitchTurnsInputOff()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var log = new List<string>();
        MakeButton(canvas.RectTransform, "B", new Vector2(100, 100), Vector2.Zero, log);
        host.Step();
        host.Pointer.Press(Center);
        // A click needs press and release on the same target. Here the release lands in the empty
        // corner, so the button stays silent.
        host.Pointer.Release(new Vector2(20, 20));
        Assert.Empty(log);
        EventSystem.Current!.Enabled = false;
        host.Pointer.Tap(Center);
        Assert.Empty(log);
        // With the event system off, the pointer still counts as being over the UI. Code such as
        // BoardInput therefore ignores presses too, and the switch blocks the whole input and not
        // just the buttons.
        Assert.True(Input.IsPointerOverUI);
        // The lookup passes true so that the component is found although it is disabled. The tap
        // that follows proves that input works again.
        GameObject.FindObjectOfType<EventSystem>(true)!.Enabled = true;
        host.Pointer.Tap(Center);
        Assert.Equal(new[] { "B" }, log);
    }

    [Fact]
    public void CanvasGroupsAndMasksDecideWhatIsHit()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var log = new List<string>();
        var under = MakeButton(canvas.RectTransform, "Under", new Vector2(400, 400), Vector2.Zero, log);
        var group = Ui.CreateNode("Group", canvas.RectTransform, new Vector2(400, 400));
        var cg = group.Add<CanvasGroup>();
        var inGroup = MakeButton(group, "InGroup", new Vector2(100, 100), Vector2.Zero, log);
        var clip = Ui.CreateNode("Clip", canvas.RectTransform, new Vector2(100, 100), new Vector2(0, 150));
        clip.Add<RectMask>();
        MakeButton(clip, "Clipped", new Vector2(100, 300), Vector2.Zero, log);
        host.Step();

        // With BlocksRaycasts off, the pointer passes through the group and the tap reaches
        // "Under", which was created before it.
        cg.BlocksRaycasts = false;
        host.Step();
        host.Pointer.Tap(Center);
        cg.BlocksRaycasts = true;
        // A group that blocks but is not interactable takes the hit and drops the click. "InGroup"
        // does not log, and "Under" does not get the tap either, so the log still has a single
        // entry.
        cg.Interactable = false;
        host.Step();
        host.Pointer.Tap(Center);
        Assert.Equal(new[] { "Under" }, log);

        // Inside the clip rectangle the clipped button is hit; below it, outside the clip, it is not.
        host.Pointer.Tap(Center + new Vector2(0, 150));
        // Measured from the centre, the clip spans y 100 to 200 and the button inside it 0 to 300.
        // At 80 the point is on the button but outside the clip, and above "InGroup", which ends
        // at 50, so "Under" is clicked.
        host.Pointer.Tap(Center + new Vector2(0, 80));
        Assert.Equal(new[] { "Under", "Clipped", "Under" }, log);
        Assert.NotNull(under);
        Assert.NotNull(inGroup);
    }

    [Fact]
    public void HoleImagePassesThePointerWhereItsMaskIs()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var log = new List<string>();
        MakeButton(canvas.RectTransform, "Target", new Vector2(100, 100), Vector2.Zero, log);
        var mask = Ui.CreateNode("Mask", canvas.RectTransform, new Vector2(100, 100));
        // The mask's own image must not take the pointer, or it would cover "Target" in the very
        // place where the hole should let the tap through.
        mask.Add<Image>().RaycastTarget = false;
        mask.Add<Mask>().ShowMaskGraphic = false;
        var dim = Ui.CreateNode("Dim", mask, new Vector2(720, 1280));
        var hole = dim.Add<Image>();
        // This inverts the usual test: the dim image is drawn and hit only where its parent mask
        // is not. It covers the whole screen except the 100 x 100 square in the middle.
        hole.OutsideMask = true;
        MakeButton(canvas.RectTransform, "Elsewhere", new Vector2(100, 100), new Vector2(0, 300), log);
        // The dim image sits above "Target" but below "Elsewhere" in draw order; move it on top of both.
        mask.Transform.SetAsLastSibling();
        host.Step();
        host.Pointer.Tap(Center);
        // "Elsewhere" lies 300 above the centre, under the dim image and outside the hole, so this
        // tap is absorbed and only "Target" appears in the log.
        host.Pointer.Tap(Center + new Vector2(0, 300));
        Assert.Equal(new[] { "Target" }, log);
        var cmds = canvas.DrawList.Commands;
        // Drawing follows the same rule as hit testing: the mask pushes a stencil, and the dim
        // image is drawn with the test for outside the masks.
        Assert.Contains(cmds, c => c.Kind == UiCommandKind.StencilPush);
        Assert.Contains(cmds, c => c.Stencil == StencilTest.OutsideMasks);
    }

    [Fact]
    public void DragOnAScrollRectMovesTheContentAndCancelsTheButtonClick()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var view = Ui.CreateNode("View", canvas.RectTransform, new Vector2(400, 400));
        view.Add<Image>();
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        var content = Ui.CreateNode("Content", view, new Vector2(400, 1200));
        // Anchor and pivot at the top edge make AnchoredPosition.Y the distance scrolled: 0 shows
        // the top, and 1200 - 400 = 800 shows the bottom.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        var log = new List<string>();
        MakeButton(content, "Item", new Vector2(400, 100), new Vector2(0, -200), log);
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var start = Center + new Vector2(0, -50);
        host.Pointer.Press(start);
        // Ten moves of 30 give a drag of 300 in small steps, as a finger would, and the content
        // has to follow by at least that much.
        for (int i = 1; i <= 10; i++) host.Pointer.Move(start + new Vector2(0, 30 * i));
        Assert.True(scroll.IsDragging);
        host.Pointer.Release(start + new Vector2(0, 300));
        Assert.False(scroll.IsDragging);
        Assert.InRange(content.AnchoredPosition.Y, 299.9f, 360f);
        Assert.Empty(log);
        Assert.NotEmpty(values);
        // Inertia carries it on, then it stops; the far edge is reached and held.
        host.Step(10);
        Assert.True(content.AnchoredPosition.Y > 300);
        host.Step(300);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The upper bound is the content's full travel of 800 plus a little for rounding. Velocity
        // must have reached exactly zero by now, not merely a small value.
        Assert.InRange(content.AnchoredPosition.Y, 0, 800.01f);

        // Dragging past the top springs back to it.
        host.Pointer.Press(start);
        // The content is at most 800 from its top, so pulling down by 1000 takes it past the edge.
        // Within 120 frames it must return to 0.
        for (int i = 1; i <= 10; i++) host.Pointer.Move(start - new Vector2(0, 100 * i));
        host.Pointer.Release(start - new Vector2(0, 1000));
        host.Step(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void TogglesInAGroupAndTheInputFieldFilter()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var groupRt = Ui.CreateNode("Group", canvas.RectTransform, new Vector2(400, 100));
        var group = groupRt.Add<ToggleGroup>();
        var a = Ui.CreateNode("A", groupRt, new Vector2(100, 100), new Vector2(-100, 0));
        a.Add<Image>();
        var ta = a.Add<Toggle>();
        var b = Ui.CreateNode("B", groupRt, new Vector2(100, 100), new Vector2(100, 0));
        b.Add<Image>();
        var tb = b.Add<Toggle>();
        ta.Group = group;
        tb.Group = group;
        // The toggle is switched on before the listener is attached, so the reports hold just the
        // change caused by tapping the other one.
        ta.IsOn = true;
        var reports = new List<bool>();
        ta.OnValueChanged.AddListener(reports.Add);
        host.Step();
        host.Pointer.Tap(Center + new Vector2(100, 0));
        Assert.True(tb.IsOn);
        Assert.False(ta.IsOn);
        // Tapping the toggle that is already on leaves it on: the group keeps one member selected.
        // It also causes no second report from the first toggle.
        host.Pointer.Tap(Center + new Vector2(100, 0));
        Assert.True(tb.IsOn);
        Assert.Equal(new[] { false }, reports);

        var fieldRt = Ui.CreateNode("Field", canvas.RectTransform, new Vector2(300, 60), new Vector2(0, -300));
        fieldRt.Add<Image>();
        var field = fieldRt.Add<InputField>();
        field.TextComponent = Ui.CreateStretched("Text", fieldRt).Add<Text>();
        field.ContentType = InputContentType.IntegerNumber;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        host.Step();
        host.Pointer.Tap(Center + new Vector2(0, -300));
        Assert.True(field.IsFocused);
        // The integer filter keeps the leading minus and the digits and drops "a" and ".", so
        // "-1a2.3" becomes "-123".
        Input.AddText("-1a2.3");
        host.Step();
        Assert.Equal("-123", field.Text);
        host.Pointer.Key(Key.Backspace);
        Assert.Equal("-12", field.Text);
        Assert.Equal("-12", field.TextComponent.Value);
        // Tapping away from the field ends the edit, which reports the final text once.
        host.Pointer.Tap(new Vector2(20, 20));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "-12" }, ended);
    }

    /// <summary>
    /// Records enter and exit with the object's name, so nested objects with this component can be
    /// told apart.
    /// </summary>
    private sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();

        public void OnPointerEnter(PointerEventData eventData) => Log.Add("enter " + Name);

        public void OnPointerExit(PointerEventData eventData) => Log.Add("exit " + Name);
    }

    [Fact]
    public void EnterAndExitFollowTheHitAndAnInvisibleAreaStillBlocks()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var outer = Ui.CreateNode("Outer", canvas.RectTransform, new Vector2(300, 300));
        outer.Add<Image>().Color = new Tuvix.Engine.Core.Color(1, 1, 1, 0);
        var hover = outer.Add<Hover>();
        var inner = Ui.CreateNode("Inner", outer, new Vector2(100, 100));
        inner.Add<Image>();
        var innerHover = inner.Add<Hover>();
        host.Step();
        // Only the inner image's quad is drawn. The outer image has alpha 0 and produces no
        // vertices, yet it still receives the pointer below.
        Assert.Equal(4, canvas.DrawList.VertexCount);
        Input.SetMousePosition(Center + new Vector2(120, 0));
        host.Step();
        // Moving from the outer area onto its child enters the child without leaving the parent,
        // so the outer log gets no exit until the pointer leaves both. The host must step after
        // each move, or the positions in between would not be seen.
        Input.SetMousePosition(Center);
        host.Step();
        Input.SetMousePosition(new Vector2(10, 10));
        host.Step();
        Assert.Equal(new[] { "enter Outer", "exit Outer" }, hover.Log);
        Assert.Equal(new[] { "enter Inner", "exit Inner" }, innerHover.Log);
    }

    [Fact]
    public void ScrollbarFollowsAndDrivesTheScrollRect()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var view = Ui.CreateNode("View", canvas.RectTransform, new Vector2(400, 400));
        view.Add<Image>();
        var scroll = view.Add<ScrollRect>();
        var content = Ui.CreateNode("Content", view, new Vector2(400, 1600));
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        var barRt = Ui.CreateNode("Bar", canvas.RectTransform, new Vector2(20, 400), new Vector2(220, 0));
        barRt.Add<Image>();
        var bar = barRt.Add<Scrollbar>();
        var handle = Ui.CreateStretched("Handle", barRt);
        handle.Add<Image>();
        bar.Handle = handle;
        scroll.VerticalScrollbar = bar;
        host.Step(2);
        // The bar's size is the visible share of the content, 400 / 1600 = 0.25.
        Assert.Equal(0.25f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);
        // The link also works in the other direction: value 0 is the bottom, so the content moves
        // by its full travel of 1600 - 400 = 1200 and the handle fills the lowest quarter of the
        // track.
        bar.Value = 0f;
        host.Step();
        Assert.Equal(1200f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(new Vector2(0, 0), handle.AnchorMin);
        Assert.Equal(new Vector2(1, 0.25f), handle.AnchorMax);
        // Pressing the bar's track at its top jumps there.
        host.Pointer.Tap(Center + new Vector2(220, 199));
        Assert.Equal(1f, bar.Value, 2);
    }

    /// <summary>
    /// In the decimal case the second point and the "x" are dropped, leaving "-1.52", which just
    /// fits the limit of 5. In the integer case a minus that is not at the start is dropped.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.DecimalNumber, "-1.5.2x", "-1.52")]
    [InlineData(InputContentType.Standard, "ab c", "ab c")]
    [InlineData(InputContentType.IntegerNumber, "12-3", "123")]
    public void TextFieldsFilterTypedCharacters(InputContentType type, string typed, string expected)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var rt = Ui.CreateNode("F", canvas.RectTransform, new Vector2(300, 60));
        rt.Add<Image>();
        var field = rt.Add<InputField>();
        field.ContentType = type;
        field.CharacterLimit = 5;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        host.Step();
        field.ActivateInputField();
        Input.AddText(typed);
        host.Step();
        Assert.Equal(expected, field.Text);
        // Characters typed in one frame are filtered together and reported as a single change, not
        // one per character.
        Assert.Equal(new[] { expected }, changes);
        host.Pointer.Key(Key.Enter);
        Assert.False(field.IsFocused);
    }

    /// <summary>A text field of the given width with a left-aligned text, on a fresh canvas.</summary>
    private static (InputField Field, Text Text) LeftAlignedField(float width)
    {
        var canvas = Ui.CreateCanvas();
        var rt = Ui.CreateNode("F", canvas.RectTransform, new Vector2(width, 60));
        rt.Add<Image>();
        var field = rt.Add<InputField>();
        var text = Ui.CreateStretched("Text", rt).Add<Text>();
        text.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = text;
        return (field, text);
    }

    [Fact]
    public void TheCaretFollowsTheTextAndHidesWhenTheEditEnds()
    {
        using var host = new HeadlessHost();
        var (field, text) = LeftAlignedField(300);
        field.ActivateInputField();
        Input.AddText("Hi");
        host.Step();
        var caret = text.Transform.Find("Caret")!;
        Assert.True(caret.GameObject.ActiveSelf);
        // The caret stands 1 unit after the measured text, counted from the left edge at -150.
        // After the Left key only "H" lies before it.
        Assert.Equal(-150 + text.MeasureWidth("Hi") + 1, caret.LocalPosition.X, 2);
        host.Pointer.Key(Key.Left);
        Assert.Equal(1, field.CaretPosition);
        Assert.Equal(-150 + text.MeasureWidth("H") + 1, caret.LocalPosition.X, 2);
        field.DeactivateInputField();
        host.Step();
        Assert.False(caret.GameObject.ActiveSelf);
    }

    [Fact]
    public void ALongTextScrollsToKeepTheCaretInsideTheField()
    {
        using var host = new HeadlessHost();
        var (field, text) = LeftAlignedField(120);
        field.ActivateInputField();
        const string typed = "level-editor-long-file-name-0123456789";
        Input.AddText(typed);
        host.Step();
        Assert.Equal(typed, field.Text);
        // The end is shown, the caret after it and inside the field.
        Assert.True(typed.EndsWith(text.Value, StringComparison.Ordinal) && text.Value.Length < typed.Length);
        Assert.True(text.MeasureWidth(text.Value) <= 120);
        var caret = text.Transform.Find("Caret")!;
        Assert.InRange(caret.LocalPosition.X, -60f, 62f);

        // One Left key per character brings the caret to 0. The visible part must then be a
        // beginning of the text, with the caret 1 unit from the left edge at -60.
        for (int i = 0; i < typed.Length; i++) host.Pointer.Key(Key.Left);
        Assert.Equal(0, field.CaretPosition);
        Assert.True(typed.StartsWith(text.Value, StringComparison.Ordinal) && text.Value.Length < typed.Length);
        Assert.Equal(-60 + 1, caret.LocalPosition.X, 2);
    }

    [Fact]
    public void AScrollbarHandleKeepsAMinimumLength()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var barRt = Ui.CreateNode("Bar", canvas.RectTransform, new Vector2(20, 400));
        barRt.Add<Image>();
        var bar = barRt.Add<Scrollbar>();
        var handle = Ui.CreateStretched("Handle", barRt);
        handle.Add<Image>();
        bar.Handle = handle;
        bar.Size = 0.01f;
        bar.Value = 1f;
        host.Step();
        Assert.Equal(24f, handle.Rect.Height, 1);
        // A size of 0.01 would give a handle of 4 on a track of 400. It is held at 24, which is 24
        // / 400 = 0.06 of the track, so at value 1 it spans 0.94 to 1.
        Assert.Equal(new Vector2(0, 0.94f), handle.AnchorMin);
        Assert.Equal(new Vector2(1, 1), handle.AnchorMax);
        // Dragging to the track's bottom still reaches 0 with the longer handle.
        host.Pointer.Tap(Center + new Vector2(0, -199));
        Assert.Equal(0f, bar.Value, 2);
        Assert.Equal(new Vector2(1, 0.06f), handle.AnchorMax);
    }
}
