using Tuvix.Board;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;

namespace Tuvix.Scene;

/// <summary>
/// A scene template as the configuration holds it: the registered template key, the object name it
/// builds, and for placements the record that names its kind.
/// </summary>
public sealed class ActorTemplate
{
    public ActorTemplate(string key, string name, PlaceMentData? placeMentData = null)
    {
        Key = key;
        Name = name;
        PlaceMentData = placeMentData;
    }

    /// <summary>Key under which the builder is registered with <see cref="Templates"/>.</summary>
    public string Key { get; }

    /// <summary>Name of the object the template builds ("Bus_4", "Tunnel", ...).</summary>
    public string Name { get; }

    /// <summary>Placement templates: the template's own record (its kind and default size).</summary>
    public PlaceMentData? PlaceMentData { get; }

    public bool IsRegistered => Templates.Has(Key);

    /// <summary>Builds an object from the template; fails with a clear message when nothing is registered under the key.</summary>
    public GameObject Instantiate(Transform? parent)
    {
        if (!Templates.Has(Key)) throw new InvalidOperationException($"template '{Key}' is not registered");
        return Templates.Instantiate(Key, parent);
    }

    public override string ToString() => $"{Name} ({Key})";
}
