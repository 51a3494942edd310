using System.Numerics;
using System.Runtime.InteropServices;

namespace Tuvix.Engine.UI;

/// <summary>One vertex of the canvas mesh: screen pixels (origin bottom-left), texture coordinates, RGBA bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public uint Color;

    public UiVertex(Vector2 position, Vector2 uv, uint color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }

    public readonly byte R => (byte)Color;
    public readonly byte G => (byte)(Color >> 8);
    public readonly byte B => (byte)(Color >> 16);
    public readonly byte A => (byte)(Color >> 24);

    /// <summary>Packs a colour (channels clamped to 0..1) as R, G, B, A bytes from the low byte up.</summary>
    public static uint Pack(Core.Color c) =>
        Core.Color.ToByte(c.R) | ((uint)Core.Color.ToByte(c.G) << 8) | ((uint)Core.Color.ToByte(c.B) << 16) | ((uint)Core.Color.ToByte(c.A) << 24);
}
