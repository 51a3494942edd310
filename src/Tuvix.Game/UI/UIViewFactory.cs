using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI.Templates;

namespace Tuvix.UI;

/// <summary>
/// The behaviours of the views by class name, the children each one looks up, and the building of a
/// view's object tree from its template.
/// </summary>
public static class UIViewFactory
{
    private sealed record Entry(Func<GameObject, UIBase> Attach, IReadOnlyDictionary<string, Type> Children);

    // Each world has its own registry, filled with the game's views on first use: a view a test
    // replaced is back in the next world.
    private sealed class Registry
    {
        public readonly Dictionary<string, Entry> Views = new(StringComparer.Ordinal);
        public readonly Dictionary<string, IReadOnlyDictionary<string, Type>> Items = new(StringComparer.Ordinal);
        public readonly Dictionary<Type, IReadOnlyDictionary<string, Type>> Parts = new();
    }

    private static Registry Current
    {
        get
        {
            var world = WorldState.Current;
            if (world.Find<Registry>() is { } registry)
                return registry;
            registry = new Registry();
            world.Set(registry);
            RestoreBuiltIn();
            return registry;
        }
    }

    private static Dictionary<string, Entry> Views => Current.Views;

    private static Dictionary<string, IReadOnlyDictionary<string, Type>> Items => Current.Items;

    private static Dictionary<Type, IReadOnlyDictionary<string, Type>> Parts => Current.Parts;

    static UIViewFactory() => UIComponentKinds.EnsureRegistered();

    private static void RegisterBuiltIn()
    {
        Register<UIGalleryPage>(UIGalleryPage.Children);
        RegisterItem(UIGalleryItem.Template, UIGalleryItem.Children);
        RegisterItem(UIGalleryBooster.Template, UIGalleryBooster.Children);
    }

    /// <summary>Declares what the code looks up in a template built outside the view manager (a list item, a scene page), by its asset key.</summary>
    public static void RegisterItem(string templateKey, IReadOnlyDictionary<string, Type> children) => Items[templateKey] = children;

    /// <summary>Item and page templates (by asset key) with the children their code needs.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, Type>> ItemChildren => Items;

    /// <summary>Declares what a component that templates carry looks up below its own node.</summary>
    public static void RegisterPart<T>(IReadOnlyDictionary<string, Type> children) where T : Component => Parts[typeof(T)] = children;

    /// <summary>Template components with what they look up below their node.</summary>
    public static IReadOnlyDictionary<Type, IReadOnlyDictionary<string, Type>> PartChildren => Parts;

    /// <summary>Registers a view's behaviour under its class name, which is the view's name, with the children its code looks up.</summary>
    public static void Register<T>(IReadOnlyDictionary<string, Type> children) where T : UIBase, new() => Register<T>(typeof(T).Name, children);

    /// <summary>Registers the behaviour of a view and the children (name → component type) its code looks up.</summary>
    public static void Register<T>(string className, IReadOnlyDictionary<string, Type> children) where T : UIBase, new() =>
        Views[className] = new Entry(go => go.AddComponent<T>(), children);

    public static void Unregister(string className) => Views.Remove(className);

    // Code wiring: the registrations other folders add from their module initializers, run again in every world.
    private static readonly List<Action> Registrars = new();

    /// <summary>Adds registrations (views, items, parts) made by another part of the game; every world's registry runs them.</summary>
    public static void AddBuiltIn(Action register)
    {
        ArgumentNullException.ThrowIfNull(register);
        Registrars.Add(register);
        // Called at load: a world's registry made before then takes it now, later ones when they are made.
        if (WorldState.Existing?.Find<Registry>() != null)
            register();
    }

    /// <summary>Registers the game's own views again (after a test replaced one).</summary>
    public static void RestoreBuiltIn()
    {
        RegisterBuiltIn();
        foreach (var register in Registrars)
            register();
    }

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
        UIComponentKinds.EnsureRegistered();
        GameObject go;
        try
        {
            go = ViewTemplate.Parse(json, data.TemplatePath).Instantiate(null, null, activate: false);
        }
        catch (TemplateException ex)
        {
            Debug.LogError(ex.Message + " The view " + data.ClassName + " does not open.");
            return null;
        }
        go.SetActive(false);
        if (MissingChild(data.ClassName, go) is { } missing)
        {
            Debug.LogError($"{data.TemplatePath}, node '{missing.Name}': the view {data.ClassName} needs this child with a {missing.Type.Name}, and the template has none. The view does not open.");
            GameObject.DestroyImmediate(go);
            return null;
        }
        return go;
    }

    /// <summary>The first child the view's code looks up that the built tree lacks (by name or path, and component type).</summary>
    public static (string Name, Type Type)? MissingChild(string className, GameObject root) => MissingChild(ChildrenOf(className), root);

    public static (string Name, Type Type)? MissingChild(IReadOnlyDictionary<string, Type> children, GameObject root)
    {
        ArgumentNullException.ThrowIfNull(children);
        ArgumentNullException.ThrowIfNull(root);
        foreach ((string name, Type type) in children)
        {
            if (!HasChild(root.Transform, name, type))
                return (name, type);
        }
        if (children is ViewChildren declared)
        {
            foreach ((string path, Type type) in declared.Paths)
            {
                if (root.Transform.Find(path) is not { } t || !Carries(t, type))
                    return (path, type);
            }
        }
        return null;
    }

    private static bool Carries(Transform t, Type type)
    {
        foreach (Component c in t.GameObject.Components)
        {
            if (type.IsInstanceOfType(c))
                return true;
        }
        return false;
    }

    private static bool HasChild(Transform t, string name, Type type)
    {
        if (t.Name == name && Carries(t, type))
            return true;
        foreach (Transform child in t.Children)
        {
            if (HasChild(child, name, type))
                return true;
        }
        return false;
    }
}
