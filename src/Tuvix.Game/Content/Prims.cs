using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Content;

/// <summary>Small builders of primitive scene nodes for the templates.</summary>
public static class Prims
{
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static MeshRenderer Shape(string name, Transform parent, PrimitiveType type, Vector3 position, Vector3 scale, Color color, bool unlit = false)
    {
        var go = Node(name, parent, position);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material = new Material(color) { Unlit = unlit };
        return r;
    }

    public static MeshRenderer Box(string name, Transform parent, Vector3 position, Vector3 scale, Color color) =>
        Shape(name, parent, PrimitiveType.Box, position, scale, color);

    /// <summary>Gives a label another size, its outline in proportion.</summary>
    public static void Resize(TextLabel label, float size)
    {
        label.Size = size;
        label.OutlineWidth = size * 0.16f;
    }

    public static TextLabel Label(string name, Transform parent, Vector3 position, string text, float size, Color color, Color outline)
    {
        var go = Node(name, parent, position);
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.OutlineColor = outline;
        label.OutlineWidth = size * 0.16f;
        return label;
    }

    /// <summary>A particle emitter on its own node under an effect group.</summary>
    public static ParticleEffect Emitter(string name, GameObject group) =>
        Node(name, group.Transform).AddComponent<ParticleEffect>();

    /// <summary>An emitter that throws <paramref name="count"/> particles at once.</summary>
    public static ParticleEffect Burst(string name, GameObject group, int count, float duration, float lifetime, float speed, float spread, float size)
    {
        var ps = Emitter(name, group);
        ps.BurstCount = count;
        ps.Duration = duration;
        ps.Lifetime = lifetime;
        ps.Speed = speed;
        ps.Spread = spread;
        ps.StartSize = size;
        return ps;
    }

    /// <summary>Gives an effect group the manager that plays its emitters and hides it until played.</summary>
    public static ParticleSystemManager EffectGroup(GameObject group)
    {
        var manager = group.AddComponent<ParticleSystemManager>();
        group.SetActive(false);
        return manager;
    }

    public static Color Hex(string hex)
    {
        Color.TryParseHex(hex, out var c);
        return c;
    }
}
