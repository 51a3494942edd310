using System.Numerics;
using System.Text.Json;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI.Templates;

/// <summary>
/// The settings of one template component, read by key with defaults. A value of the wrong kind
/// fails with the file, the node and the key; a key no reader asked for fails when the component is
/// done (so a typo is an error, not a silent default).
/// </summary>
public sealed class TemplateSettings
{
    private readonly JsonElement _e;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal) { "type" };
    private readonly TemplateBuild _build;

    internal TemplateSettings(JsonElement e, string kind, TemplateBuild build, GameObject node, string path)
    {
        _e = e;
        Kind = kind;
        _build = build;
        Node = node;
        NodePath = path;
    }

    public string Kind { get; }

    /// <summary>The object being built.</summary>
    public GameObject Node { get; }

    public string NodePath { get; }

    public TemplateContext Context => _build.Context;

    public bool Has(string key) => _e.TryGetProperty(key, out _);

    public TemplateException Error(string problem) => new(_build.File, NodePath, $"{Kind}: {problem}");

    private bool TryGet(string key, out JsonElement v)
    {
        _read.Add(key);
        return _e.TryGetProperty(key, out v) && v.ValueKind != JsonValueKind.Null;
    }

    public string? String(string key)
    {
        if (!TryGet(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Error($"\"{key}\" must be a text.");
        return v.GetString();
    }

    public string String(string key, string fallback) => String(key) ?? fallback;

    public float Float(string key, float fallback)
    {
        if (!TryGet(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Error($"\"{key}\" must be a number.");
        return f;
    }

    public int Int(string key, int fallback)
    {
        if (!TryGet(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Error($"\"{key}\" must be a whole number.");
        return i;
    }

    public bool Bool(string key, bool fallback)
    {
        if (!TryGet(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error($"\"{key}\" must be true or false."),
        };
    }

    public Vector2 Vector2(string key, Vector2 fallback)
    {
        if (!TryGet(key, out var v)) return fallback;
        return TemplateParser.ReadVector2(v) ?? throw Error($"\"{key}\" must be two numbers [x, y].");
    }

    /// <summary>A colour as "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] in 0..1.</summary>
    public Color Color(string key, Color fallback)
    {
        if (!TryGet(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && Core.Color.TryParseHex(v.GetString(), out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            Span<float> f = stackalloc float[] { 1, 1, 1, 1 };
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out f[i])) throw Error($"\"{key}\" is not a colour.");
                i++;
            }
            return new Color(f[0], f[1], f[2], f[3]);
        }
        throw Error($"\"{key}\" is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]).");
    }

    /// <summary>An enumeration value by its name (case ignored) or number.</summary>
    public T Enum<T>(string key, T fallback) where T : struct, System.Enum
    {
        if (!TryGet(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), true, out var e) && System.Enum.IsDefined(e)) return e;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
        {
            var boxed = (T)System.Enum.ToObject(typeof(T), n);
            if (System.Enum.IsDefined(boxed)) return boxed;
        }
        throw Error($"\"{key}\" must be one of {string.Join(", ", System.Enum.GetNames<T>())}.");
    }

    public LayoutPadding Padding(string key)
    {
        if (!TryGet(key, out var v)) return default;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var all)) return new LayoutPadding(all, all, all, all);
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 4)
        {
            var f = new float[4];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out f[i])) throw Error($"\"{key}\" must be [left, right, top, bottom].");
                i++;
            }
            return new LayoutPadding(f[0], f[1], f[2], f[3]);
        }
        throw Error($"\"{key}\" must be a number or [left, right, top, bottom].");
    }

    /// <summary>A sprite of the atlas by name; a name the atlas lacks is an error.</summary>
    public Sprite? Sprite(string key)
    {
        var name = String(key);
        if (string.IsNullOrEmpty(name)) return null;
        var atlas = Context.ResolvedAtlas ?? throw Error($"sprite '{name}' named but there is no sprite atlas.");
        return atlas.Get(name) ?? throw Error($"sprite '{name}' is not in the atlas.");
    }

    /// <summary>
    /// The text of <paramref name="textKey"/> (a literal) or else of <paramref name="idKey"/> (a text
    /// id through the context's resolver; an unknown id shows the id and logs a warning).
    /// </summary>
    public string? Text(string textKey = "text", string idKey = "textId")
    {
        var literal = String(textKey);
        var id = String(idKey);
        if (literal != null && id != null) throw Error($"both \"{textKey}\" and \"{idKey}\" are given.");
        if (id == null) return literal;
        var resolver = Context.ResolvedTextResolver;
        var text = resolver?.Invoke(id);
        if (text == null)
        {
            Debug.LogWarning($"{_build.File}, node '{NodePath}': text id '{id}' is unknown.");
            return id;
        }
        return text;
    }

    /// <summary>
    /// A reference to another node of the same template by path: relative to this node
    /// ("Viewport/Content"), or from the root when it starts with "/"; resolved once the whole tree
    /// exists, then <paramref name="assign"/> gets the object.
    /// </summary>
    public void Reference(string key, Action<GameObject> assign)
    {
        var path = String(key);
        if (string.IsNullOrEmpty(path)) return;
        _build.Defer(this, key, path, assign);
    }

    /// <summary>Runs once every reference of the template has been resolved.</summary>
    public void AfterBuild(Action action) => _build.Later(action);

    internal void CheckAllRead()
    {
        foreach (var p in _e.EnumerateObject())
        {
            if (!_read.Contains(p.Name)) throw Error($"unknown setting \"{p.Name}\".");
        }
    }
}
