using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI.Templates;

/// <summary>
/// What the code of a view, list item or part looks up in its template, each declared once beside that
/// code as a typed handle: children by name (<see cref="Add{T}"/>, anywhere below the root) and paths
/// from the root (<see cref="AddPath{T}"/>). As a map it holds the names and their component types;
/// whoever builds or checks a template reads the names and <see cref="Paths"/> from here. A lookup that
/// may find nothing is a bare <see cref="ViewChild{T}"/> or <see cref="ViewPath{T}"/>, not declared.
/// </summary>
[SuppressMessage("Naming", "CA1710", Justification = "It is read as a map of child names to component types.")]
public sealed class ViewChildren : IReadOnlyDictionary<string, Type>
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _paths = new(StringComparer.Ordinal);

    /// <summary>Declares the child <paramref name="name"/> with a T on it; a name declared twice throws.</summary>
    public ViewChild<T> Add<T>(string name) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/', StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' is a path: declare it with {nameof(AddPath)}.", nameof(name));
        if (!_types.TryAdd(name, typeof(T)))
            throw new ArgumentException($"The child '{name}' is declared twice.", nameof(name));
        return new ViewChild<T>(name);
    }

    /// <summary>Declares the object at <paramref name="path"/> ("A/B/C" from the root) with a T on it.</summary>
    public ViewPath<T> AddPath<T>(string path) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!_paths.TryAdd(path, typeof(T)))
            throw new ArgumentException($"The path '{path}' is declared twice.", nameof(path));
        return new ViewPath<T>(path);
    }

    /// <summary>The declared paths from the root, with their component types.</summary>
    public IReadOnlyDictionary<string, Type> Paths => _paths;

    public Type this[string key] => _types[key];

    public IEnumerable<string> Keys => _types.Keys;

    public IEnumerable<Type> Values => _types.Values;

    public int Count => _types.Count;

    public bool ContainsKey(string key) => _types.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out Type value) => _types.TryGetValue(key, out value);

    public IEnumerator<KeyValuePair<string, Type>> GetEnumerator() => _types.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A child by name: its name in the template and the component the code takes from it.</summary>
public readonly record struct ViewChild<T>(string Name) where T : class
{
    /// <summary>The T on the first object of this name below <paramref name="root"/> (depth first), or null.</summary>
    public T? In(Transform root) => ObjectIn(root)?.GetComponent<T>();

    /// <summary>The first object of this name below <paramref name="root"/> (depth first), or null.</summary>
    public GameObject? ObjectIn(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.FindDeep(Name)?.GameObject;
    }
}

/// <summary>An object by its path from the root ("A/B/C") and the component the code takes from it.</summary>
public readonly record struct ViewPath<T>(string Path) where T : class
{
    public T? In(Transform root) => ObjectIn(root)?.GetComponent<T>();

    public GameObject? ObjectIn(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.Find(Path)?.GameObject;
    }
}
