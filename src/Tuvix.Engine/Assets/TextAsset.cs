using System.Text;

namespace Tuvix.Engine.Assets;

/// <summary>A loaded file: its bytes and, decoded as UTF-8 on first read, its text.</summary>
public sealed class TextAsset
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public static TextAsset FromText(string name, string text) => new(name, Encoding.UTF8.GetBytes(text)) { text = text };

    /// <summary>File name without extension.</summary>
    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => text ??= DecodeUtf8(Bytes);

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Text;
}
