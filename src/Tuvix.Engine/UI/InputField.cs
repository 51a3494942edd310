using System.Numerics;
using System.Text;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.UI;

/// <summary>
/// A one-line text field: a click focuses it with the caret at the end; typed characters come from
/// <see cref="Input.InputString"/> (filtered by <see cref="ContentType"/> and
/// <see cref="CharacterLimit"/>); Backspace, Delete, Left and Right edit and move the caret; Enter,
/// Escape, a press elsewhere or losing the selection end the edit (<see cref="OnEndEdit"/>).
/// <see cref="OnValueChanged"/> reports every change of the text.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDeselectHandler
{
    private const float BlinkPeriod = 1.06f;
    private string _text = "";
    private Text? _textComponent;
    private Image? _caret;
    private float _blinkStart;
    // First character shown when the text is wider than its rectangle.
    private int _first;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.25f, 0.31f);

    public bool IsFocused { get; private set; }

    public int CaretPosition { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value = Filter(value ?? "", 0, "");
        if (value == _text)
        {
            Refresh();
            return;
        }
        _text = value;
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>The characters of <paramref name="typed"/> allowed at <paramref name="at"/> in <paramref name="current"/>.</summary>
    private string Filter(string typed, int at, string current)
    {
        var sb = new StringBuilder(current.Length + typed.Length);
        sb.Append(current, 0, at);
        foreach (var c in typed)
        {
            if (CharacterLimit > 0 && sb.Length + (current.Length - at) >= CharacterLimit) break;
            if (Allowed(c, sb, at)) sb.Append(c);
        }
        sb.Append(current, at, current.Length - at);
        return sb.ToString();
    }

    private bool Allowed(char c, StringBuilder sofar, int at)
    {
        if (c < 0x20 || c == 0x7F) return false;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0 && !_text.StartsWith('-'));
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return sofar.Length == 0 && !_text.StartsWith('-');
                return c == '.' && !sofar.ToString().Contains('.') && !_text.Contains('.');
            default:
                return true;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        ActivateInputField();
    }

    /// <summary>Focuses the field (caret at the end).</summary>
    public void ActivateInputField()
    {
        EventSystem.SetSelected(GameObject);
        IsFocused = true;
        CaretPosition = _text.Length;
        _blinkStart = Time.RealtimeSinceStartup;
        Refresh();
    }

    /// <summary>Ends the edit and reports it.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (EventSystem.Selected == GameObject) EventSystem.SetSelected(null);
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    void IDeselectHandler.OnDeselect() => DeactivateInputField();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var typed = Input.InputString;
        if (typed.Length > 0)
        {
            var before = _text;
            var next = Filter(typed, CaretPosition, _text);
            if (next != before)
            {
                CaretPosition += next.Length - before.Length;
                _text = next;
                OnValueChanged.Invoke(_text);
            }
            _blinkStart = Time.RealtimeSinceStartup;
        }
        if (Input.GetKeyDown(Key.Backspace) && CaretPosition > 0)
        {
            _text = _text.Remove(CaretPosition - 1, 1);
            CaretPosition--;
            OnValueChanged.Invoke(_text);
        }
        if (Input.GetKeyDown(Key.Delete) && CaretPosition < _text.Length)
        {
            _text = _text.Remove(CaretPosition, 1);
            OnValueChanged.Invoke(_text);
        }
        if (Input.GetKeyDown(Key.Left)) CaretPosition = Math.Max(0, CaretPosition - 1);
        if (Input.GetKeyDown(Key.Right)) CaretPosition = Math.Min(_text.Length, CaretPosition + 1);
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (IsDestroyed) return;
        if (_textComponent is { IsDestroyed: false } t)
        {
            var shown = ShownText(t);
            if (t.Value != shown) t.Value = shown;
        }
        if (Placeholder is { IsDestroyed: false } p) p.Enabled = _text.Length == 0 && !IsFocused;
        UpdateCaret();
    }

    /// <summary>
    /// The whole text when it fits; otherwise the longest run around the caret that fits the
    /// rectangle, scrolled only as far as the caret needs.
    /// </summary>
    private string ShownText(Text t)
    {
        float width = t.RectTransform.Rect.Width;
        // Refresh runs every frame while the field is focused: measure again only when something changed.
        var key = (_text, CaretPosition, width, t.FontSize, t.Font?.Version);
        if (_shownFor == key) return _shown;
        _shownFor = key;
        return _shown = Window(t, width);
    }

    private (string? Text, int Caret, float Width, float Size, int? Font) _shownFor;
    private string _shown = "";

    private string Window(Text t, float width)
    {
        if (width <= 0 || t.MeasureWidth(_text) <= width)
        {
            _first = 0;
            return _text;
        }
        int caret = Math.Min(CaretPosition, _text.Length);
        _first = Math.Min(_first, caret);
        while (_first < caret && t.MeasureWidth(_text[_first..caret]) > width) _first++;
        int end = caret;
        while (end < _text.Length && t.MeasureWidth(_text[_first..(end + 1)]) <= width) end++;
        while (_first > 0 && t.MeasureWidth(_text[(_first - 1)..end]) <= width) _first--;
        return _text[_first..end];
    }

    private void UpdateCaret()
    {
        var t = _textComponent;
        if (t == null || t.IsDestroyed) return;
        if (_caret == null || _caret.IsDestroyed)
        {
            if (!IsFocused) return;
            var go = new GameObject("Caret", t.Transform);
            var rt = go.AddComponent<RectTransform>();
            _caret = go.AddComponent<Image>();
            _caret.RaycastTarget = false;
            rt.Pivot = new Vector2(0.5f, 0.5f);
        }
        var visible = IsFocused && ((Time.RealtimeSinceStartup - _blinkStart) % BlinkPeriod) < BlinkPeriod / 2;
        if (_caret.GameObject.ActiveSelf != visible) _caret.GameObject.SetActive(visible);
        if (!visible) return;
        _caret.Color = CaretColor;
        var rect = t.RectTransform.Rect;
        var shown = t.Value ?? "";
        var full = t.MeasureWidth(shown);
        var prefix = t.MeasureWidth(shown[..Math.Clamp(CaretPosition - _first, 0, shown.Length)]);
        int col = (int)t.Alignment % 3;
        float x = col switch
        {
            0 => rect.X + prefix,
            1 => rect.Center.X - full / 2 + prefix,
            _ => rect.XMax - full + prefix,
        };
        var crt = _caret.RectTransform;
        var height = t.Font?.LineHeight(t.FontSize) ?? t.FontSize;
        var rtPivot = t.RectTransform.Pivot;
        // The caret's anchors sit at the text rectangle's pivot, so its position is in the same local space.
        crt.AnchorMin = rtPivot;
        crt.AnchorMax = rtPivot;
        crt.SizeDelta = new Vector2(MathF.Max(2f, t.FontSize * 0.08f), height * 0.9f);
        crt.AnchoredPosition = new Vector2(x + 1f, rect.Center.Y);
    }
}
