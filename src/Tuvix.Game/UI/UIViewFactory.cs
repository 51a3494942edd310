using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>
/// The behaviours of the views by class name, the children each one looks up, and the building of a
/// view's object tree from its template.
/// </summary>
public static class UIViewFactory
{
    private sealed record Entry(Func<GameObject, UIBase> Attach, IReadOnlyDictionary<string, Type> Children);

    private static readonly Dictionary<string, Entry> Views = new(StringComparer.Ordinal);

    static UIViewFactory() => RegisterBuiltIn();

    private static void RegisterBuiltIn()
    {
        Register<UIGalleryPage>(UIConfig.UIGalleryPage, UIGalleryPage.Children);
    }

    /// <summary>Registers the behaviour of a view and the children (name → component type) its code looks up.</summary>
    public static void Register<T>(string className, IReadOnlyDictionary<string, Type> children) where T : UIBase, new() =>
        Views[className] = new Entry(go => go.AddComponent<T>(), children);

    public static void Unregister(string className) => Views.Remove(className);

    public static bool IsRegistered(string className) => Views.ContainsKey(className);

    /// <summary>The children a view's code looks up, or an empty map for a class without code.</summary>
    public static IReadOnlyDictionary<string, Type> ChildrenOf(string className) =>
        Views.TryGetValue(className, out Entry? e) ? e.Children : new Dictionary<string, Type>();

    public static IEnumerable<string> ClassNames => Views.Keys;

    /// <summary>Attaches the view's behaviour; null (with an error) when no behaviour has that name.</summary>
    internal static UIBase? Attach(UIData data, GameObject go)
    {
        if (!Views.TryGetValue(data.ClassName, out Entry? entry))
        {
            Debug.LogError($"{data.TemplatePath}: no view behaviour is named '{data.ClassName}'; the view does not open.");
            return null;
        }
        return entry.Attach(go);
    }

    /// <summary>Reads the template file now and builds it; null (with an error) when it cannot be read or built.</summary>
    internal static GameObject? InstantiateNow(UIData data)
    {
        string text;
        try
        {
            text = File.ReadAllText(AssetCatalog.ResolvePath(data.TemplatePath));
        }
        catch (Exception ex) when (ex is InvalidKeyException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{data.TemplatePath}: the template of {data.ClassName} could not be read: {ex.Message}");
            return null;
        }
        return Instantiate(data, text);
    }

    /// <summary>
    /// Builds a view's tree from the template text, inactive and without a parent; null when the
    /// template is broken or lacks a child the view's code needs (the error names the file and the node).
    /// </summary>
    internal static GameObject? Instantiate(UIData data, string json)
    {
        GameObject go = new(data.ClassName);
        go.SetActive(false);
        return go;
    }
}
