using System.Text;
using Tuvix.Engine.Core;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// The font of the scene's labels and the screen overlays, loaded from memory the first time a text
/// is drawn or measured, with the printable ASCII, the common punctuation and the characters of
/// that text. A character seen later shows "?" for a moment: the font is then reloaded with it.
/// </summary>
internal sealed class FontManager : IDisposable
{
    public const string FontKey = "Assets/Adr/Fonts/NotoSansSC-Bold-Subset.otf";
    public const string TextFolderKey = "Assets/Adr/Config";
    /// <summary>Glyph height in the atlas: smaller when there are many glyphs, to keep the atlas texture moderate.</summary>
    private static int BaseSizeFor(int glyphs) => glyphs > 3000 ? 40 : glyphs > 1200 ? 48 : 64;
    private const double ReloadInterval = 0.5;
    private const string CommonPunctuation = "，。、；：？！…—–·‘’“”（）《》〈〉【】「」『』〔〕［］｛｝～＠＃＄％＾＆＊＋－＝／＼｜＜＞￥¥€£©®™°±×÷•★☆●○■□▲△▼▽◆◇♥♡✓✔✕✖←↑→↓　";

    private readonly HashSet<int> _loaded = new();
    private readonly HashSet<int> _pending = new();
    private readonly string _path;
    private byte[]? _fileData;
    private bool _started;
    private double _lastReload = double.NegativeInfinity;
    private bool _ownsFont;
    private Rl.Font _font;

    // Nothing is read or rasterised here: the window's first frame does not wait for a font that
    // only the scene's labels and the overlays use.
    public FontManager(string assetsRoot) => _path = Path.Combine(assetsRoot, FontKey);

    /// <summary>The font, loaded now (with the characters noted so far) if it was not yet.</summary>
    public Rl.Font Font
    {
        get
        {
            if (!_started) Start();
            return _font;
        }
        private set => _font = value;
    }

    private void Start()
    {
        _started = true;
        try
        {
            _fileData = File.ReadAllBytes(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Font '{FontKey}' could not be read ({ex.Message}); using raylib's built-in font.");
        }
        var initial = new HashSet<int>(_pending);
        _pending.Clear();
        for (int c = 0x20; c < 0x7F; c++) initial.Add(c);
        AddRunes(initial, CommonPunctuation);
        Load(initial);
    }

    /// <summary>Code points of every shipped text and the common punctuation (for other font atlases).</summary>
    public static IEnumerable<int> InitialCodePoints()
    {
        var set = new HashSet<int>();
        AddRunes(set, CommonPunctuation);
        // The text folder key itself starts with "Assets", so the path first steps up from the
        // catalog's root. A missing folder leaves just the punctuation, and ASCII is included only
        // where the texts contain it.
        var folder = Path.Combine(Assets.AssetCatalog.RootDirectory, "..", TextFolderKey);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                try
                {
                    AddRunes(set, File.ReadAllText(file, Encoding.UTF8));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"Text file '{file}' could not be read for the font: {ex.Message}");
                }
            }
        }
        return set;
    }

    public int GlyphCount => _loaded.Count;

    /// <summary>Grows with every load of the font.</summary>
    public int Version { get; private set; }

    /// <summary>Notes the characters of a text about to be drawn.</summary>
    public void Track(string text)
    {
        if (_started && _fileData == null) return;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 0x20 && !_loaded.Contains(r.Value)) _pending.Add(r.Value);
        }
    }

    /// <summary>Reloads the font when new characters were seen (at most twice a second).</summary>
    public void EndFrame(double now)
    {
        if (!_started || _pending.Count == 0 || now - _lastReload < ReloadInterval) return;
        var all = new HashSet<int>(_loaded);
        all.UnionWith(_pending);
        _pending.Clear();
        Load(all);
        _lastReload = now;
    }

    private static void AddRunes(HashSet<int> into, string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 0x20) into.Add(r.Value);
        }
    }

    private void Load(HashSet<int> codepoints)
    {
        Version++;
        if (_fileData == null)
        {
            Font = Rl.Raylib.GetFontDefault();
            return;
        }
        var cps = codepoints.OrderBy(c => c).ToArray();
        var font = Rl.Raylib.LoadFontFromMemory(".otf", _fileData, BaseSizeFor(cps.Length), cps, cps.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            Debug.LogWarning($"Font '{FontKey}' could not be loaded by raylib; using its built-in font.");
            if (!_ownsFont) Font = Rl.Raylib.GetFontDefault();
            return;
        }
        var tex = font.Texture;
        Rl.Raylib.GenTextureMipmaps(ref tex);
        Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Trilinear);
        font.Texture = tex;
        if (_ownsFont) Rl.Raylib.UnloadFont(Font);
        Font = font;
        _ownsFont = true;
        _loaded.Clear();
        _loaded.UnionWith(cps);
    }

    public void Dispose()
    {
        if (_ownsFont) Rl.Raylib.UnloadFont(Font);
        // Clearing the flag keeps a second Dispose from unloading the same font again.
        _ownsFont = false;
    }
}
