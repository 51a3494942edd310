using System.Numerics;
using System.Text.Json;

namespace Tuvix.Engine.UI.Templates;

/// <summary>One node of a parsed view template: its name, rectangle values, components and children.</summary>
public sealed class TemplateNode
{
    internal TemplateNode(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Names from the root to this node, separated by '/'.</summary>
    public string Path { get; }

    public bool Active { get; internal set; } = true;

    public Vector2? AnchorMin { get; internal set; }

    public Vector2? AnchorMax { get; internal set; }

    public Vector2? Pivot { get; internal set; }

    public Vector2? AnchoredPosition { get; internal set; }

    public Vector2? SizeDelta { get; internal set; }

    public Vector2? OffsetMin { get; internal set; }

    public Vector2? OffsetMax { get; internal set; }

    public Vector2? Scale { get; internal set; }

    /// <summary>Rotation about the view axis in degrees (counter-clockwise).</summary>
    public float Rotation { get; internal set; }

    public IReadOnlyList<TemplateComponent> Components => ComponentList;

    public IReadOnlyList<TemplateNode> Children => ChildList;

    internal List<TemplateComponent> ComponentList { get; } = new();

    internal List<TemplateNode> ChildList { get; } = new();

    /// <summary>This node and every node below it, depth first.</summary>
    public IEnumerable<TemplateNode> DescendantsAndSelf()
    {
        yield return this;
        foreach (var c in ChildList)
        {
            foreach (var d in c.DescendantsAndSelf()) yield return d;
        }
    }
}
