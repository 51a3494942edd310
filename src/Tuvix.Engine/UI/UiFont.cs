using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI;

/// <summary>
/// A font for canvas text: metrics from the font file (measuring works headless), and the
/// distance-field glyph atlas the backend renders into <see cref="Atlas"/>. A character that is not
/// in the atlas yet is queued by <see cref="RequestCharacters"/> and drawn once the backend added it.
/// </summary>
public sealed class UiFont
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public UiFont? _default;
        public bool _defaultTried;
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    public const string DefaultKey = "Assets/Adr/Fonts/NotoSansSC-Bold-Subset.otf";

    /// <summary>The atlas the backend makes: pixels per em and distance range (atlas pixels, both sides).</summary>
    public const float StandardPixelsPerEm = 64f;
    public const float StandardDistanceRange = 16f;

    private static UiFont? _default { get => H._default; set => H._default = value; }
    private static bool _defaultTried { get => H._defaultTried; set => H._defaultTried = value; }
    private readonly Dictionary<int, GlyphBox> _glyphs = new();
    private readonly HashSet<int> _pending = new();
    private readonly float[] _asciiAdvance = new float[128];

    public UiFont(string name, OpenTypeMetrics metrics, byte[]? fileData = null)
    {
        Name = name;
        Metrics = metrics;
        FileData = fileData;
        var em = 1f / metrics.UnitsPerEm;
        Ascent = metrics.Ascender * em;
        Descent = -metrics.Descender * em;
        LineGap = metrics.LineGap * em;
        var q = metrics.Advance('?');
        MissingAdvance = (q >= 0 ? q : metrics.UnitsPerEm / 2) * em;
        for (int c = 0; c < 128; c++)
        {
            var a = metrics.Advance(c);
            _asciiAdvance[c] = a >= 0 ? a * em : MissingAdvance;
        }
    }

    public string Name { get; }

    public OpenTypeMetrics Metrics { get; }

    /// <summary>The font file, for the backend to rasterise glyphs from.</summary>
    public byte[]? FileData { get; }

    /// <summary>Ascent, descent (positive) and line gap in em.</summary>
    public float Ascent { get; }

    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Advance (em) of a character the font lacks; it is drawn as "?".</summary>
    public float MissingAdvance { get; }

    /// <summary>The glyph atlas texture (one distance byte per pixel), set by the backend.</summary>
    public UiTexture? Atlas { get; private set; }

    /// <summary>Distance range of the atlas in atlas pixels (both sides of the edge together).</summary>
    public float DistanceRange { get; private set; }

    /// <summary>Atlas pixels per em of the glyphs.</summary>
    public float AtlasPixelsPerEm { get; private set; }

    /// <summary>Changes whenever glyphs are added; texts lay out again.</summary>
    public int Version { get; private set; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Characters asked for that the atlas lacks (the backend takes them).</summary>
    public IReadOnlyCollection<int> Pending => _pending;

    /// <summary>The game's font, read once from <see cref="DefaultKey"/>; null (logged) when it cannot be read.</summary>
    public static UiFont? Default
    {
        get
        {
            if (_default != null || _defaultTried) return _default;
            _defaultTried = true;
            try
            {
                var bytes = File.ReadAllBytes(AssetCatalog.ResolvePath(DefaultKey));
                _default = new UiFont(Path.GetFileNameWithoutExtension(DefaultKey), OpenTypeMetrics.Parse(bytes), bytes);
            }
            catch (Exception ex) when (ex is InvalidKeyException or IOException or UnauthorizedAccessException or FormatException)
            {
                Debug.LogWarning($"The UI font '{DefaultKey}' cannot be used: {ex.Message}");
            }
            return _default;
        }
        set
        {
            _default = value;
            _defaultTried = true;
        }
    }

    public bool HasCharacter(int codePoint) => Metrics.Has(codePoint);

    /// <summary>Advance of one UTF-16 unit in em (the "?" advance when the font lacks it).</summary>
    public float AdvanceEm(char c)
    {
        if (c < 128) return _asciiAdvance[c];
        var a = Metrics.Advance(c);
        return a >= 0 ? a / (float)Metrics.UnitsPerEm : MissingAdvance;
    }

    /// <summary>Advance in pixels of one UTF-16 unit at <paramref name="size"/> pixels per em.</summary>
    public float Advance(char c, float size) => AdvanceEm(c) * size;

    /// <summary>Width of a text as the sum of the advances of its UTF-16 units (no kerning), ignoring line breaks.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var c in text)
        {
            if (c != '\n' && c != '\r') w += AdvanceEm(c);
        }
        return w * size;
    }

    public float LineHeight(float size) => (Ascent + Descent + LineGap) * size;

    /// <summary>Queues the characters of a text the atlas does not have yet.</summary>
    public void RequestCharacters(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c >= 0x20 && !char.IsSurrogate(c) && !_glyphs.ContainsKey(c) && Metrics.Has(c)) _pending.Add(c);
        }
    }

    public bool TryGetGlyph(int codePoint, out GlyphBox glyph) => _glyphs.TryGetValue(codePoint, out glyph);

    /// <summary>Installs the backend's atlas (replacing all glyphs) and clears the characters it covers from the queue.</summary>
    public void SetAtlas(UiTexture atlas, float pixelsPerEm, float distanceRange, IReadOnlyDictionary<int, GlyphBox> glyphs)
    {
        Atlas = atlas;
        AtlasPixelsPerEm = pixelsPerEm;
        DistanceRange = distanceRange;
        _glyphs.Clear();
        foreach (var (cp, g) in glyphs)
        {
            _glyphs[cp] = g;
            _pending.Remove(cp);
        }
        Version++;
        UiSystem.InvalidateAll();
    }
}
