using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>
/// The children a view or list item looks up in its template, each declared once beside the code as a
/// typed handle (<see cref="Add{T}"/>). The view's child lookup and the template lint both read this
/// map of name to component type, so a name the code needs is written in one place.
/// </summary>
[SuppressMessage("Naming", "CA1710", Justification = "It is read as a map of child names to component types.")]
public sealed class ViewChildren : IReadOnlyDictionary<string, Type>
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    /// <summary>Declares the child <paramref name="name"/> with a T on it; a name declared twice throws.</summary>
    public ViewChild<T> Add<T>(string name) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_types.TryAdd(name, typeof(T)))
            throw new ArgumentException($"The child '{name}' is declared twice.", nameof(name));
        return new ViewChild<T>(name);
    }

    public Type this[string key] => _types[key];

    public IEnumerable<string> Keys => _types.Keys;

    public IEnumerable<Type> Values => _types.Values;

    public int Count => _types.Count;

    public bool ContainsKey(string key) => _types.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out Type value) => _types.TryGetValue(key, out value);

    public IEnumerator<KeyValuePair<string, Type>> GetEnumerator() => _types.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>One declared child: its name in the template and the component the code takes from it.</summary>
public readonly record struct ViewChild<T>(string Name) where T : class
{
    /// <summary>The T on the first object of this name below <paramref name="root"/> (depth first), or null.</summary>
    public T? In(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.FindDeep(Name)?.GameObject.GetComponent<T>();
    }

    /// <summary>The object of this name below <paramref name="root"/> (depth first), or null.</summary>
    public GameObject? ObjectIn(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.FindDeep(Name)?.GameObject;
    }
}
