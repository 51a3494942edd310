/*
 * Turns a JSON sprite table into a lookup from name to Sprite, with all sprites sharing one atlas
 * texture. Load reads the table file and hands its text to Parse, which throws FormatException at
 * the first bad entry, so a half-read atlas is not returned. FromSprites fills the same lookup
 * from tuples without those checks. Default calls Load on first use and keeps the result, or the
 * fact that it failed, in host state, which outlives a world reset.
 */
using System.Numerics;
using System.Text.Json;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI;

/// <summary>
/// The sprite table of one atlas image:
/// <c>{"width":W,"height":H,"sprites":[{"name":..,"x":..,"y":..,"w":..,"h":..,"border":[l,t,r,b]}]}</c>
/// in pixels with the origin at the top-left. <see cref="Default"/> is the game's atlas, read once
/// from <see cref="TableKey"/> and <see cref="ImageKey"/>.
/// </summary>
public sealed class SpriteAtlas
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public SpriteAtlas? _default;
        /// <summary>
        /// Tells "not tried yet" from "tried and failed", since _default is null in both cases.
        /// </summary>
        public bool _defaultTried;
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    public const string TableKey = "Assets/Adr/UI/Atlas/UIAtlas.json";
    public const string ImageKey = "Assets/Adr/UI/Atlas/UIAtlas.png";

    private static SpriteAtlas? _default { get => H._default; set => H._default = value; }
    private static bool _defaultTried { get => H._defaultTried; set => H._defaultTried = value; }
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Icon" and "icon" are two sprites.
    /// </summary>
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    private SpriteAtlas(UiTexture texture) => Texture = texture;

    public UiTexture Texture { get; }

    public int Count => _sprites.Count;

    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>The game's atlas, or null when it is not there (logged once).</summary>
    public static SpriteAtlas? Default
    {
        get
        {
            // Once a load has been tried, null is returned as it stands, so a missing atlas costs
            // one attempt and one warning, not one per read.
            if (_default != null || _defaultTried) return _default;
            // Set before Load runs, so a failed load counts as the one attempt too.
            _defaultTried = true;
            try
            {
                _default = Load(TableKey, ImageKey);
            }
            catch (Exception ex) when (ex is InvalidKeyException or IOException or FormatException)
            {
                Debug.LogWarning($"No UI sprite atlas: {ex.Message}");
            }
            return _default;
        }
        set
        {
            _default = value;
            // Marks the load as done, so assigning null keeps Default null instead of starting a
            // load on the next read.
            _defaultTried = true;
        }
    }

    /// <summary>
    /// The sprite is null when this returns false, although its type is not nullable.
    /// </summary>
    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public Sprite? Get(string name) => _sprites.GetValueOrDefault(name);

    public bool Contains(string name) => _sprites.ContainsKey(name);

    /// <summary>Reads the table at <paramref name="tableKey"/>; the image is loaded by the backend from <paramref name="imageKey"/>.</summary>
    public static SpriteAtlas Load(string tableKey, string imageKey)
    {
        var json = File.ReadAllText(AssetCatalog.ResolvePath(tableKey));
        // The texture's size comes from the table's width and height; the image itself is not
        // opened in this method.
        return Parse(json, tableKey, (w, h) => UiTexture.FromAsset(imageKey, w, h));
    }

    /// <summary>Parses a sprite table; <paramref name="texture"/> makes the atlas texture from the table's size.</summary>
    /// <exception cref="FormatException">The table is malformed (the message names <paramref name="source"/> and the entry).</exception>
    public static SpriteAtlas Parse(string json, string source, Func<int, int, UiTexture> texture)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            // Rethrown as FormatException because the filter in Default lets a JsonException
            // through.
            throw new FormatException($"{source}: not valid JSON: {ex.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is checked before the first lookup.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: the table is not an object.");
            var w = Int(root, "width", source, "the table");
            var h = Int(root, "height", source, "the table");
            // Checked before the texture is made, so the delegate receives sizes from 1 to 16384.
            if (w <= 0 || h <= 0 || w > 16384 || h > 16384) throw new FormatException($"{source}: bad atlas size {w}x{h}.");
            if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{source}: \"sprites\" is missing or not a list.");
            var atlas = new SpriteAtlas(texture(w, h));
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                // The zero-based position identifies the entry in errors until its name has been
                // read.
                var where = $"sprite #{index++}";
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: {where} is not an object.");
                if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
                    throw new FormatException($"{source}: {where} has no name.");
                var name = n.GetString()!;
                where = $"sprite '{name}'";
                int x = Int(e, "x", source, where), y = Int(e, "y", source, where), sw = Int(e, "w", source, where), sh = Int(e, "h", source, where);
                // A sprite may touch the atlas edge: in an atlas 256 wide, x = 200 with w = 56
                // passes and w = 57 fails.
                if (x < 0 || y < 0 || sw <= 0 || sh <= 0 || x + sw > w || y + sh > h)
                    throw new FormatException($"{source}: {where} lies outside the {w}x{h} atlas.");
                var border = Vector4.Zero;
                // Without the key the border stays zero and HasBorder is false. An explicit null
                // counts as present and is rejected below.
                if (e.TryGetProperty("border", out var b))
                {
                    if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4) throw new FormatException($"{source}: {where} border is not four numbers.");
                    var v = new float[4];
                    int i = 0;
                    foreach (var item in b.EnumerateArray())
                    {
                        if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out v[i]) || v[i] < 0)
                            throw new FormatException($"{source}: {where} border is not four numbers.");
                        i++;
                    }
                    // Opposite borders may meet but not overlap: in a sprite 10 wide, left 5 and
                    // right 5 pass, while left 6 and right 5 fail.
                    if (v[0] + v[2] > sw || v[1] + v[3] > sh) throw new FormatException($"{source}: {where} borders are wider than the sprite.");
                    border = new Vector4(v[0], v[1], v[2], v[3]);
                }
                // A repeated name is an error here, whereas FromSprites lets the later sprite
                // replace the earlier one.
                if (!atlas._sprites.TryAdd(name, new Sprite(name, atlas.Texture, x, y, sw, sh, border)))
                    throw new FormatException($"{source}: {where} appears twice.");
            }
            return atlas;
        }
    }

    private static int Int(JsonElement e, string key, string source, string where)
    {
        // The kind is tested first because TryGetInt32 throws on a non-number. It returns false
        // for 1.5 or a value beyond the int range, so those end in the same error.
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            throw new FormatException($"{source}: {where} has no whole number \"{key}\".");
        return i;
    }

    /// <summary>An atlas made in code (tests, tools, demos): sprites given as (name, x, y, w, h, border).</summary>
    public static SpriteAtlas FromSprites(UiTexture texture, IEnumerable<(string Name, int X, int Y, int W, int H, Vector4 Border)> sprites)
    {
        var atlas = new SpriteAtlas(texture);
        // Rectangles and borders are taken as given, so the caller must keep them inside the
        // texture.
        foreach (var s in sprites) atlas._sprites[s.Name] = new Sprite(s.Name, texture, s.X, s.Y, s.W, s.H, s.Border);
        return atlas;
    }
}
