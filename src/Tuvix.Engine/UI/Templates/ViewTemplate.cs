using System.Numerics;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI.Templates;

/// <summary>
/// A view template: a JSON tree of named nodes, each with rectangle values (anchorMin, anchorMax,
/// pivot, anchoredPosition, sizeDelta, or offsetMin/offsetMax; scale, rotation), an "active" flag,
/// "components" (each {"type": kind, settings...}) and "children". <see cref="Instantiate"/> builds
/// the objects; a broken file, an unknown component or setting, or a missing sprite or node
/// reference throws <see cref="TemplateException"/> naming the file and the node, and leaves nothing
/// behind in the scene.
/// </summary>
public sealed class ViewTemplate
{
    // Which template node each built object came from, so an item template inside a view can be copied.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameObject, Source> Sources = new();

    private sealed record Source(ViewTemplate Template, TemplateNode Node);
    private ViewTemplate(string file, TemplateNode root)
    {
        File = file;
        Root = root;
    }

    /// <summary>The file (or asset key) the template came from, used in error messages.</summary>
    public string File { get; }

    public TemplateNode Root { get; }

    /// <summary>
    /// Every text value of a component setting named <paramref name="key"/> ("sprite", "textId"),
    /// with the node path and the component kind: what a lint checks against the atlas or the
    /// language table.
    /// </summary>
    public IEnumerable<(string NodePath, string Kind, string Value)> StringSettings(string key)
    {
        foreach (var node in Root.DescendantsAndSelf())
        {
            foreach (var c in node.Components)
            {
                if (c.Settings.TryGetProperty(key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String)
                    yield return (node.Path, c.Kind, v.GetString()!);
            }
        }
    }

    /// <exception cref="TemplateException">The JSON or its shape is wrong.</exception>
    public static ViewTemplate Parse(string json, string file) => new(file, TemplateParser.Parse(json, file));

    /// <summary>Reads and parses a template by asset key at once.</summary>
    /// <exception cref="TemplateException">Unknown key, unreadable file or a broken template.</exception>
    public static ViewTemplate Load(string assetKey)
    {
        string json;
        try
        {
            json = System.IO.File.ReadAllText(AssetCatalog.ResolvePath(assetKey));
        }
        catch (Exception ex) when (ex is InvalidKeyException or IOException or UnauthorizedAccessException)
        {
            throw new TemplateException(assetKey, "", ex.Message, ex);
        }
        return Parse(json, assetKey);
    }

    /// <summary>
    /// Loads a template through the asset catalogue; <paramref name="done"/> runs on the main thread
    /// in a later frame with the template, or with null and the error.
    /// </summary>
    public static void LoadAsync(string assetKey, Action<ViewTemplate?, TemplateException?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        AssetRequest request;
        try
        {
            request = AssetCatalog.LoadAsync(assetKey);
        }
        catch (InvalidKeyException ex)
        {
            done(null, new TemplateException(assetKey, "", ex.Message, ex));
            return;
        }
        request.Completed += r =>
        {
            if (r.Status != AssetStatus.Succeeded || r.Result is not TextAsset text)
            {
                done(null, new TemplateException(assetKey, "", string.IsNullOrEmpty(r.Error) ? "the file could not be read." : r.Error));
                return;
            }
            ViewTemplate t;
            try
            {
                t = Parse(text.Text, assetKey);
            }
            catch (TemplateException ex)
            {
                done(null, ex);
                return;
            }
            done(t, null);
        };
    }

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (or as a root object). The objects are built
    /// inactive and the root is made active at the end (when the template says so and
    /// <paramref name="activate"/> is true), so behaviours wake only on a complete tree.
    /// </summary>
    /// <exception cref="TemplateException">A node could not be built; nothing of it is left.</exception>
    public GameObject Instantiate(RectTransform? parent = null, TemplateContext? context = null, bool activate = true) =>
        Instantiate(Root, parent, context, activate);

    /// <summary>Builds one node of the template (and its subtree) as <see cref="Instantiate(RectTransform?, TemplateContext?, bool)"/> builds the whole.</summary>
    public GameObject Instantiate(TemplateNode node, RectTransform? parent, TemplateContext? context = null, bool activate = true)
    {
        ArgumentNullException.ThrowIfNull(node);
        var build = new TemplateBuild(File, context ?? TemplateContext.Default);
        var root = new GameObject(node.Name);
        root.SetActive(false);
        try
        {
            BuildNode(node, root, build);
            build.ResolveAll(root);
        }
        catch (TemplateException)
        {
            GameObject.DestroyImmediate(root);
            throw;
        }
        catch (Exception ex)
        {
            GameObject.DestroyImmediate(root);
            throw new TemplateException(File, node.Path, $"building failed: {ex.Message}", ex);
        }
        if (parent != null) root.Transform.SetParent(parent.Transform, false);
        if (activate && node.Active) root.SetActive(true);
        return root;
    }

    /// <summary>The node at a path of names from the root ("View/List/Item"; the root's own name may be left out), or null.</summary>
    public TemplateNode? FindNode(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var node = Root;
        int start = parts.Length > 0 && parts[0] == Root.Name ? 1 : 0;
        for (int i = start; i < parts.Length; i++)
        {
            node = node.ChildList.FirstOrDefault(c => c.Name == parts[i]);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>
    /// A fresh copy of an object built from a template (an item template inside a view), made from
    /// its template node, under <paramref name="parent"/>; null when the object was not built from one.
    /// </summary>
    public static GameObject? Clone(GameObject built, RectTransform? parent, TemplateContext? context = null)
    {
        if (!Sources.TryGetValue(built, out var src)) return null;
        return src.Template.Instantiate(src.Node, parent, context, activate: true);
    }

    private void BuildNode(TemplateNode node, GameObject go, TemplateBuild build)
    {
        Sources.AddOrUpdate(go, new Source(this, node));
        var rt = go.GetOrAddComponent<RectTransform>();
        rt.Set(node.AnchorMin ?? rt.AnchorMin, node.AnchorMax ?? rt.AnchorMax, node.Pivot ?? rt.Pivot, node.AnchoredPosition ?? Vector2.Zero, node.SizeDelta ?? rt.SizeDelta);
        if (node.OffsetMin is { } omin) rt.OffsetMin = omin;
        if (node.OffsetMax is { } omax) rt.OffsetMax = omax;
        if (node.Scale is { } s) go.Transform.LocalScale = new Vector3(s, 1f);
        if (node.Rotation != 0f) go.Transform.LocalRotation = Mathx.Euler(0, 0, node.Rotation);
        foreach (var c in node.ComponentList)
        {
            var kind = TemplateComponents.Find(c.Kind) ?? throw new TemplateException(build.File, node.Path, $"unknown component \"{c.Kind}\".");
            var settings = new TemplateSettings(c.Settings, c.Kind, build, go, node.Path);
            kind(go, settings);
            settings.CheckAllRead();
        }
        foreach (var child in node.ChildList)
        {
            var cgo = new GameObject(child.Name, go.Transform);
            if (!child.Active) cgo.SetActive(false);
            BuildNode(child, cgo, build);
        }
    }
}
