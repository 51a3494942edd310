/*
 * Turns template JSON into a tree of TemplateNode objects, or throws a TemplateException naming
 * the file and node at the first error. Parse opens the document and calls ReadNode on the root,
 * which checks one object, fills its node and calls itself for the children. One counter is passed
 * by reference through the whole recursion to limit the total number of nodes. Component settings
 * are cloned out of the document, since it is disposed before the tree is returned.
 */
using System.Collections.Frozen;
using System.Numerics;
using System.Text.Json;

namespace Tuvix.Engine.UI.Templates;

/// <summary>Reads the JSON of a view template into nodes, checking its shape (names, rectangle values, lists).</summary>
internal static class TemplateParser
{
    /// <summary>
    /// A key missing from this list is rejected, so a new node key has to be added here as well as
    /// read in ReadNode. "comment" is accepted but not stored.
    /// </summary>
    private static readonly FrozenSet<string> NodeKeys = new[]
    {
        "name", "active", "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "offsetMin", "offsetMax",
        "scale", "rotation", "components", "children", "comment",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>
    /// The root has depth 0, so a node at depth 64 passes and one at depth 65 fails.
    /// </summary>
    public const int MaxDepth = 64;
    public const int MaxNodes = 20000;

    public static TemplateNode Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            // A level of nodes uses two JSON levels, the object and its "children" list, so a node
            // at depth 65 sits at JSON level 131. The limit of 64 * 3 + 8 = 200 lets the check in
            // ReadNode fail first, with a node path, and leaves room for nested settings.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth * 3 + 8 });
        }
        catch (JsonException ex)
        {
            // JsonException counts lines and bytes from zero, so one is added for the reader.
            throw new TemplateException(file, "", $"not valid JSON (line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}): {ex.Message}");
        }
        using (doc)
        {
            int count = 0;
            return ReadNode(doc.RootElement, "", file, 0, ref count);
        }
    }

    private static TemplateNode ReadNode(JsonElement e, string parentPath, string file, int depth, ref int count)
    {
        // Stands in for the path until the name is known: a bad child of "Panel" is reported as
        // "Panel/?".
        var where = parentPath.Length == 0 ? "(root)" : parentPath + "/?";
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateException(file, where, "a node must be an object.");
        if (depth > MaxDepth) throw new TemplateException(file, where, $"nodes nest deeper than {MaxDepth}.");
        // Counts across the whole tree, not per parent: node 20000 passes and node 20001 fails.
        if (++count > MaxNodes) throw new TemplateException(file, where, $"more than {MaxNodes} nodes.");
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
            throw new TemplateException(file, where, "the node has no \"name\".");
        var name = n.GetString()!;
        // The slash separates names in a path, so a name containing one would make paths
        // ambiguous.
        if (name.Contains('/')) throw new TemplateException(file, where, $"the name '{name}' contains '/'.");
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var node = new TemplateNode(name, path);
        foreach (var p in e.EnumerateObject())
        {
            // Makes a misspelt or wrongly cased key an error instead of a setting that is silently
            // ignored.
            if (!NodeKeys.Contains(p.Name)) throw new TemplateException(file, path, $"unknown node key \"{p.Name}\".");
        }
        if (e.TryGetProperty("active", out var a))
        {
            node.Active = a.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new TemplateException(file, path, "\"active\" must be true or false."),
            };
        }
        // A missing key leaves null, which keeps "not given" distinct from [0, 0] for these
        // rectangle values.
        node.AnchorMin = Vec(e, "anchorMin", file, path);
        node.AnchorMax = Vec(e, "anchorMax", file, path);
        node.Pivot = Vec(e, "pivot", file, path);
        node.AnchoredPosition = Vec(e, "anchoredPosition", file, path);
        node.SizeDelta = Vec(e, "sizeDelta", file, path);
        node.OffsetMin = Vec(e, "offsetMin", file, path);
        node.OffsetMax = Vec(e, "offsetMax", file, path);
        if (e.TryGetProperty("scale", out var sc))
        {
            // A single number applies to both axes: 2 gives (2, 2), the same as [2, 2].
            if (sc.ValueKind == JsonValueKind.Number && sc.TryGetSingle(out var uniform)) node.Scale = new Vector2(uniform);
            else node.Scale = ReadVector2(sc) ?? throw new TemplateException(file, path, "\"scale\" must be a number or [x, y].");
        }
        if (e.TryGetProperty("rotation", out var r))
        {
            if (r.ValueKind != JsonValueKind.Number || !r.TryGetSingle(out var deg) || !float.IsFinite(deg)) throw new TemplateException(file, path, "\"rotation\" must be a number of degrees.");
            node.Rotation = deg;
        }
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new TemplateException(file, path, "\"components\" must be a list.");
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                // Checks just that a type is named; whether that kind is registered is not tested
                // here.
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(t.GetString()))
                    throw new TemplateException(file, path, $"component #{i} has no \"type\".");
                // Without Clone the settings would point into the document, and reading them after
                // its disposal would throw.
                node.ComponentList.Add(new TemplateComponent(t.GetString()!, c.Clone()));
                i++;
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new TemplateException(file, path, "\"children\" must be a list.");
            // Children keep their order in the JSON, and the path passed down becomes the start of
            // theirs.
            foreach (var c in children.EnumerateArray()) node.ChildList.Add(ReadNode(c, path, file, depth + 1, ref count));
        }
        return node;
    }

    private static Vector2? Vec(JsonElement e, string key, string file, string path)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        // Null from ReadVector2 means a malformed value here, since a missing key has already
        // returned.
        return ReadVector2(v) ?? throw new TemplateException(file, path, $"\"{key}\" must be two numbers [x, y].");
    }

    /// <summary>
    /// Returns null for anything but two finite numbers and leaves the error to the caller, which
    /// knows the key.
    /// </summary>
    internal static Vector2? ReadVector2(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) return null;
        var x = v[0];
        var y = v[1];
        if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number) return null;
        if (!x.TryGetSingle(out var fx) || !y.TryGetSingle(out var fy) || !float.IsFinite(fx) || !float.IsFinite(fy)) return null;
        return new Vector2(fx, fy);
    }
}
