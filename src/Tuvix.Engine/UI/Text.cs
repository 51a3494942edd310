using System.Numerics;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.UI;

/// <summary>
/// A text label in the canvas font: size in pixels per em, colour, one of nine alignments, wrapping
/// or overflowing lines, line spacing, and distance-field effects (outline colour and width, face
/// dilation, softness) that stay crisp at any scale. Widths are sums of the advances of the UTF-16
/// units (no kerning).
/// </summary>
public class Text : Graphic
{
    private readonly List<(int Start, int End, float Width)> _lines = new();
    private string _text = "";
    private UiFont? _font;
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrap _wrap = HorizontalWrap.Wrap;
    private VerticalOverflow _vertical = VerticalOverflow.Overflow;
    private float _lineSpacing = 1f;
    private TextEffect _effect = TextEffect.None;
    private int _builtFontVersion = -1;

    /// <summary>Texts are not raycast targets unless asked (a label lets the press reach its button).</summary>
    public Text()
        : base(raycastTarget: false)
    {
    }

    /// <summary>The text shown.</summary>
    public virtual string Value
    {
        get => _text;
        set => SetText(value);
    }

    /// <summary>The font (the game's font when not set).</summary>
    public UiFont? Font
    {
        get => _font ?? UiFont.Default;
        set
        {
            if (_font == value) return;
            _font = value;
            SetVerticesDirty();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            value = MathF.Max(1f, value);
            if (_fontSize == value) return;
            _fontSize = value;
            SetVerticesDirty();
        }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set
        {
            if (_alignment == value) return;
            _alignment = value;
            SetVerticesDirty();
        }
    }

    public HorizontalWrap HorizontalOverflow
    {
        get => _wrap;
        set
        {
            if (_wrap == value) return;
            _wrap = value;
            SetVerticesDirty();
        }
    }

    public VerticalOverflow VerticalOverflow
    {
        get => _vertical;
        set
        {
            if (_vertical == value) return;
            _vertical = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (_lineSpacing == value) return;
            _lineSpacing = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Outline, dilation and softness (see <see cref="TextEffect"/>).</summary>
    public TextEffect TextEffect
    {
        get => _effect;
        set
        {
            if (_effect == value) return;
            _effect = value;
            // Glyph quads are trimmed to the face when there is no outline.
            SetVerticesDirty();
        }
    }

    public Color OutlineColor
    {
        get => _effect.OutlineColor;
        set => TextEffect = _effect with { OutlineColor = value };
    }

    public float OutlineWidth
    {
        get => _effect.OutlineWidth;
        set => TextEffect = _effect with { OutlineWidth = Mathx.Clamp01(value) };
    }

    public float FaceDilate
    {
        get => _effect.FaceDilate;
        set => TextEffect = _effect with { FaceDilate = Math.Clamp(value, -1f, 1f) };
    }

    public float OutlineSoftness
    {
        get => _effect.Softness;
        set => TextEffect = _effect with { Softness = Mathx.Clamp01(value) };
    }

    /// <summary>
    /// Sets an outline of about <paramref name="pixels"/> canvas pixels at the current font size (the
    /// width is kept as a fraction of the distance range, so it scales with the text).
    /// </summary>
    public void SetOutlinePixels(Color color, float pixels)
    {
        var font = Font;
        var range = font is { DistanceRange: > 0 } ? font.DistanceRange : UiFont.StandardDistanceRange;
        var perEm = font is { AtlasPixelsPerEm: > 0 } ? font.AtlasPixelsPerEm : UiFont.StandardPixelsPerEm;
        var atlasPx = pixels * perEm / _fontSize;
        TextEffect = _effect with { OutlineColor = color, OutlineWidth = Mathx.Clamp01(2f * atlasPx / range) };
    }

    public override UiTexture? MainTexture => Font?.Atlas;

    public override UiShader Shader => UiShader.DistanceField;

    public override TextEffect Effect => _effect;

    protected override bool NeedsRebuild => Font is { } f && f.Version != _builtFontVersion;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var font = Font;
            if (font == null) return 0f;
            float best = 0, w = 0;
            foreach (var c in _text)
            {
                if (c == '\n')
                {
                    best = MathF.Max(best, w);
                    w = 0;
                }
                else if (c != '\r')
                {
                    w += font.AdvanceEm(c);
                }
            }
            return MathF.Max(best, w) * _fontSize;
        }
    }

    /// <summary>Height of the text laid out at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var font = Font;
            if (font == null) return 0f;
            BreakLines(font, RectTransform.Rect.Width);
            return _lines.Count * font.LineHeight(_fontSize) * _lineSpacing;
        }
    }

    /// <summary>Width of a text in this label's font and size.</summary>
    public float MeasureWidth(string text) => Font?.MeasureWidth(text, _fontSize) ?? 0f;

    /// <summary>Number of lines at the current width (after the last layout).</summary>
    public int LineCount => _lines.Count;

    protected void SetText(string? value)
    {
        value ??= "";
        if (_text == value) return;
        _text = value;
        Font?.RequestCharacters(value);
        SetVerticesDirty();
    }

    protected override void PopulateMesh(UiMeshBuilder mesh, UiRect rect)
    {
        var font = Font;
        if (font == null) return;
        _builtFontVersion = font.Version;
        BreakLines(font, _wrap == HorizontalWrap.Wrap ? rect.Width : float.PositiveInfinity);
        if (_lines.Count == 0) return;
        var size = _fontSize;
        var lineH = font.LineHeight(size) * _lineSpacing;
        var blockH = lineH * _lines.Count;
        int row = (int)_alignment / 3, col = (int)_alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockH / 2,
            _ => rect.Y + blockH,
        };
        var content = (font.Ascent + font.Descent) * size;
        var color = UiVertex.Pack(DrawColor);
        var hasAtlas = font.Atlas != null;
        // Without an outline the padding of the distance range around each glyph draws nothing but
        // the edge's soft ramp: keep a little of it and leave the rest out (fewer pixels to fill).
        float trim = 0f;
        if (hasAtlas && !_effect.HasOutline && _effect.FaceDilate <= 0f && _effect.Softness <= 0f && font.AtlasPixelsPerEm > 0)
            trim = MathF.Max(0f, (font.DistanceRange / 2f - 2f) / font.AtlasPixelsPerEm);
        for (int li = 0; li < _lines.Count; li++)
        {
            var lineTop = top - li * lineH;
            if (_vertical == VerticalOverflow.Truncate && lineTop - lineH < rect.Y - 0.5f && li > 0) break;
            var baseline = lineTop - (lineH - content) / 2 - font.Ascent * size;
            var (start, end, width) = _lines[li];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.Center.X - width / 2,
                _ => rect.XMax - width,
            };
            for (int i = start; i < end; i++)
            {
                var c = _text[i];
                var adv = font.AdvanceEm(c) * size;
                if (c != ' ' && c != '\u3000' && c != '\t')
                {
                    if (hasAtlas)
                    {
                        if (font.TryGetGlyph(c, out var g) || font.TryGetGlyph('?', out g))
                        {
                            if (trim > 0f) g = Trim(g, trim);
                            mesh.AddRect(new Vector2(x + g.X0 * size, baseline + g.Y0 * size), new Vector2(x + g.X1 * size, baseline + g.Y1 * size), g.UvMin, g.UvMax, color);
                        }
                    }
                    else
                    {
                        // No atlas (headless): a box per glyph keeps the mesh the same shape.
                        mesh.AddRect(new Vector2(x, baseline - font.Descent * size), new Vector2(x + adv, baseline + font.Ascent * size), Vector2.Zero, Vector2.Zero, color);
                    }
                }
                x += adv;
            }
        }
    }

    private static GlyphBox Trim(GlyphBox g, float t)
    {
        float w = g.X1 - g.X0, h = g.Y1 - g.Y0;
        if (w <= 2 * t || h <= 2 * t) return g;
        var du = (g.UvMax.X - g.UvMin.X) * t / w;
        var dv = (g.UvMax.Y - g.UvMin.Y) * t / h;
        return new GlyphBox(g.X0 + t, g.Y0 + t, g.X1 - t, g.Y1 - t, new Vector2(g.UvMin.X + du, g.UvMin.Y + dv), new Vector2(g.UvMax.X - du, g.UvMax.Y - dv));
    }

    private static bool IsWide(char c) => c >= 0x2E80;

    /// <summary>Splits the text into lines no wider than <paramref name="maxWidth"/> (words kept whole when they fit).</summary>
    private void BreakLines(UiFont font, float maxWidth)
    {
        _lines.Clear();
        var size = _fontSize;
        int lineStart = 0;
        var text = _text;
        int n = text.Length;
        int i = 0;
        while (i <= n)
        {
            // One paragraph: lineStart .. next '\n'.
            int paraEnd = text.IndexOf('\n', i);
            if (paraEnd < 0) paraEnd = n;
            int s = i;
            float w = 0;
            int lastBreak = -1;
            float widthAtBreak = 0;
            for (int k = s; k < paraEnd; k++)
            {
                var c = text[k];
                if (c == '\r') continue;
                var adv = font.AdvanceEm(c) * size;
                if (w + adv > maxWidth + 0.01f && k > lineStart)
                {
                    int cut;
                    float cutW;
                    if (c == ' ')
                    {
                        cut = k;
                        cutW = w;
                    }
                    else if (lastBreak > lineStart)
                    {
                        cut = lastBreak;
                        cutW = widthAtBreak;
                    }
                    else
                    {
                        cut = k;
                        cutW = w;
                    }
                    _lines.Add((lineStart, cut, TrimWidth(font, lineStart, cut, cutW)));
                    lineStart = cut;
                    while (lineStart < paraEnd && text[lineStart] == ' ') lineStart++;
                    k = lineStart - 1;
                    w = 0;
                    lastBreak = -1;
                    continue;
                }
                w += adv;
                if (c == ' ')
                {
                    lastBreak = k + 1;
                    widthAtBreak = w;
                }
                else if (IsWide(c) || (k + 1 < paraEnd && IsWide(text[k + 1])))
                {
                    lastBreak = k + 1;
                    widthAtBreak = w;
                }
            }
            _lines.Add((lineStart, paraEnd, TrimWidth(font, lineStart, paraEnd, w)));
            i = paraEnd + 1;
            lineStart = i;
            if (paraEnd == n) break;
        }
        if (_lines.Count == 1 && _lines[0].Start == _lines[0].End && n == 0) _lines.Clear();
    }

    private float TrimWidth(UiFont font, int start, int end, float width)
    {
        for (int k = end - 1; k >= start && _text[k] == ' '; k--) width -= font.AdvanceEm(' ') * _fontSize;
        return width;
    }
}
