using Tuvix.Config;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>
/// A text label that shortens its text to <see cref="MaxWigth"/> pixels and appends <see cref="Suffix"/>,
/// or, with <see cref="FitFontSize"/>, draws it smaller (down to a least size) until it fits its box.
/// </summary>
public class AText : Text, ILanguageLabel
{
    public int MaxWigth;
    public string Suffix = "...";
    public string oldStr = "";
    private float _fullSize;
    private float _minSize;

    /// <summary>The least size the text may shrink to so that it fits its box; 0 when it never shrinks.</summary>
    public float MinFontSize => _minSize;

    /// <summary>The size the text is drawn at when it fits.</summary>
    public float FullFontSize => _minSize > 0 ? _fullSize : FontSize;

    /// <summary>Lets the text shrink from its current size down to <paramref name="minSize"/> to fit its box (0 turns it off).</summary>
    public void FitFontSize(float minSize)
    {
        if (_minSize > 0) FontSize = _fullSize;
        _fullSize = FontSize;
        _minSize = minSize > 0 ? MathF.Min(minSize, _fullSize) : 0f;
        SetVerticesDirty();
    }

    /// <summary>
    /// A wrapped text of words breaks into lines of even length, so no word is left alone on the last
    /// line; a Chinese text that takes two lines breaks after a comma or stop where both halves fit.
    /// </summary>
    public bool Balanced;

    protected override void PopulateMesh(UiMeshBuilder mesh, UiRect rect)
    {
        if (_minSize > 0) FontSize = FittingSize(rect);
        if (Balanced && HorizontalOverflow == HorizontalWrap.Wrap) SetText(BalancedLines(oldStr, rect.Width));
        base.PopulateMesh(mesh, rect);
    }

    /// <summary>The text with line breaks where lines of the same count as at the full width are the most even.</summary>
    private string BalancedLines(string s, float width)
    {
        if (s.IndexOf('\n') >= 0 || width <= 0 || MeasureWidth(s) <= width) return s;
        if (s.Any(c => c >= 0x2E80)) return s.IndexOf(' ') < 0 ? PunctuationBreak(s, width) : s;
        if (s.IndexOf(' ') < 0) return s;
        string[] words = s.Split(' ');
        int lines = Breaks(words, width, null);
        if (lines < 2) return s;
        // The narrowest width that still takes no more lines.
        float lo = MeasureWidth(s) / lines, hi = width;
        for (int i = 0; i < 12 && hi - lo > 0.5f; i++)
        {
            float mid = (lo + hi) / 2;
            if (Breaks(words, mid, null) <= lines) hi = mid;
            else lo = mid;
        }
        var sb = new System.Text.StringBuilder(s.Length);
        Breaks(words, hi, sb);
        return sb.ToString();
    }

    private const string Pauses = "，、；：。！？";

    /// <summary>Two lines split after the pause that makes them most even, when both fit; else the text as it is.</summary>
    private string PunctuationBreak(string s, float width)
    {
        int best = -1;
        float bestGap = float.MaxValue;
        for (int i = 0; i < s.Length - 1; i++)
        {
            if (Pauses.IndexOf(s[i]) < 0) continue;
            float a = MeasureWidth(s.AsSpan(0, i + 1).ToString()), b = MeasureWidth(s[(i + 1)..]);
            if (a <= width && b <= width && MathF.Abs(a - b) < bestGap)
            {
                best = i + 1;
                bestGap = MathF.Abs(a - b);
            }
        }
        return best < 0 ? s : string.Concat(s.AsSpan(0, best), "\n", s.AsSpan(best));
    }

    /// <summary>Greedy word wrap at a width: the number of lines, and the wrapped text when asked for.</summary>
    private int Breaks(string[] words, float width, System.Text.StringBuilder? into)
    {
        float space = MeasureWidth(" ");
        int lines = 1;
        float line = 0;
        for (int i = 0; i < words.Length; i++)
        {
            float w = MeasureWidth(words[i]);
            if (i > 0 && line + space + w > width + 0.01f)
            {
                lines++;
                into?.Append('\n');
                line = w;
            }
            else
            {
                if (i > 0) into?.Append(' ');
                line += (i > 0 ? space : 0) + w;
            }
            into?.Append(words[i]);
        }
        return lines;
    }

    /// <summary>The largest whole size from the full one down to the least whose lines fit the box.</summary>
    private float FittingSize(UiRect rect)
    {
        UiFont? font = Font;
        string s = base.Value;
        if (font == null || s.Length == 0) return _fullSize;
        bool wrap = HorizontalOverflow == HorizontalWrap.Wrap;
        float size = _fullSize;
        for (; size > _minSize; size = MathF.Max(_minSize, size - 1f))
        {
            FontSize = size;
            float width = wrap ? 0f : PreferredWidth;
            float height = wrap ? PreferredHeight : font.LineHeight(size) * LineSpacing * (s.Count(c => c == '\n') + 1);
            if (width <= rect.Width + 0.5f && height <= rect.Height + 0.5f) break;
        }
        return size;
    }

    /// <summary>The displayed text; writing keeps the full value and shows it shortened when it is too wide.</summary>
    public override string Value
    {
        get => base.Value;
        set
        {
            oldStr = value ?? "";
            SetText(Shorten(oldStr));
        }
    }

    /// <summary>The same as <see cref="Value"/>.</summary>
    public string text
    {
        get => Value;
        set => Value = value;
    }

    string ILanguageLabel.Text
    {
        get => Value;
        set => Value = value;
    }

    public bool IsMaxWidth => MaxWigth != 0 && Width(oldStr) > MaxWigth;

    private string Shorten(string value)
    {
        if (MaxWigth == 0 || Width(value) <= MaxWigth)
            return value;
        float room = MaxWigth - Width(Suffix);
        float sum = 0;
        int n = 0;
        for (; n < value.Length; n++)
        {
            float w = Advance(value[n]);
            if (sum + w > room)
                break;
            sum += w;
        }
        return string.Concat(value.AsSpan(0, n), Suffix);
    }

    /// <summary>Sum of the advances of the UTF-16 units at the label's size, without kerning.</summary>
    public float Width(string s)
    {
        UiFont? font = Font;
        if (font == null)
            return 0f;
        font.RequestCharacters(s);
        float sum = 0;
        foreach (char c in s)
            sum += font.Advance(c, FontSize);
        return sum;
    }

    private float Advance(char c) => Font?.Advance(c, FontSize) ?? 0f;
}
