using Tuvix.Config;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>A text label that shortens its text to <see cref="MaxWigth"/> pixels and appends <see cref="Suffix"/>.</summary>
public class AText : Text, ILanguageLabel
{
    public int MaxWigth;
    public string Suffix = "...";
    public string oldStr = "";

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
