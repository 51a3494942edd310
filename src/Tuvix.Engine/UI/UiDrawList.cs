namespace Tuvix.Engine.UI;

/// <summary>The canvas's mesh in screen pixels and the runs of quads that draw it, in order.</summary>
public sealed class UiDrawList
{
    private UiVertex[] _vertices = new UiVertex[1024];
    private readonly List<UiDrawCommand> _commands = new();

    public int VertexCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    internal void Clear()
    {
        VertexCount = 0;
        _commands.Clear();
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
        if (_commands.Count > 0)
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
