namespace Tuvix.Engine.UI;

/// <summary>The canvas's mesh in screen pixels and the runs of quads that draw it, in order, split into layers.</summary>
public sealed class UiDrawList
{
    private UiVertex[] _vertices = new UiVertex[1024];
    private readonly List<UiDrawCommand> _commands = new();
    private readonly List<UiLayer> _layers = new();
    private object? _layerKey;
    private int _layerStart;

    public int VertexCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    /// <summary>The layers in drawing order; together they hold every command. Empty ones are left out.</summary>
    public IReadOnlyList<UiLayer> Layers => _layers;

    /// <summary>Hash of every layer's signature, in order.</summary>
    public int Signature { get; private set; }

    internal void Clear()
    {
        VertexCount = 0;
        _commands.Clear();
        _layers.Clear();
        _layerKey = null;
        _layerStart = 0;
        Signature = 0;
    }

    /// <summary>Ends the open layer and starts one for <paramref name="key"/>: commands from here on are its own.</summary>
    internal void BeginLayer(object key)
    {
        EndLayer();
        _layerKey = key;
        _layerStart = _commands.Count;
    }

    /// <summary>Closes the open layer, working out its signature (after the whole tree is built, with <see cref="Finish"/>).</summary>
    internal void EndLayer()
    {
        if (_layerKey == null) return;
        int count = _commands.Count - _layerStart;
        if (count > 0) _layers.Add(new UiLayer(_layerKey, _layerStart, count, LayerSignature(_layerStart, count), UsesStencil(_layerStart, count)));
        _layerKey = null;
        _layerStart = _commands.Count;
    }

    /// <summary>Closes the last layer and works out the list's signature.</summary>
    internal void Finish()
    {
        EndLayer();
        var h = new HashCode();
        foreach (var layer in _layers)
        {
            h.Add(layer.Signature);
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(layer.Key));
        }
        Signature = h.ToHashCode();
    }

    private int LayerSignature(int first, int count)
    {
        var h = new HashCode();
        for (int i = first; i < first + count; i++)
        {
            var c = _commands[i];
            h.Add(c.Kind);
            h.Add(c.VertexCount);
            h.Add(c.Texture is { } t ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) : 0);
            h.Add(c.Texture?.Version ?? 0);
            h.Add(c.Shader);
            h.Add(c.Effect);
            h.Add(c.HasClip);
            h.Add(c.Clip);
            h.Add(c.Stencil);
            h.Add(c.StencilDepth);
            h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_vertices.AsSpan(c.FirstVertex, c.VertexCount)));
        }
        return h.ToHashCode();
    }

    private bool UsesStencil(int first, int count)
    {
        for (int i = first; i < first + count; i++)
        {
            var c = _commands[i];
            if (c.Kind != UiCommandKind.Draw || c.Stencil != StencilTest.None || c.StencilDepth > 0) return true;
        }
        return false;
    }

    /// <summary>Makes room for <paramref name="count"/> more vertices and returns where they go.</summary>
    internal Span<UiVertex> Reserve(int count)
    {
        if (VertexCount + count > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + count));
        return _vertices.AsSpan(VertexCount, count);
    }

    internal void Commit(int count) => VertexCount += count;

    /// <summary>Adds a draw of the last <paramref name="count"/> vertices, joining the previous run when the state matches.</summary>
    internal void AddDraw(in UiDrawCommand cmd)
    {
        if (_commands.Count > _layerStart)
        {
            var last = _commands[^1];
            if (last.SameState(cmd) && last.FirstVertex + last.VertexCount == cmd.FirstVertex)
            {
                _commands[^1] = last with { VertexCount = last.VertexCount + cmd.VertexCount };
                return;
            }
        }
        _commands.Add(cmd);
    }

    internal void AddCommand(in UiDrawCommand cmd) => _commands.Add(cmd);
}
