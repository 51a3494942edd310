using Raylib_cs;

namespace Tuvix.Engine.Raylib.Playback;

/// <summary>The raylib side of a clip: the decoded sound and the encoded bytes in native memory.</summary>
internal sealed class RaylibClipData(Sound sound, nint memory, int size, byte[] fileType)
{
    public Sound Sound { get; } = sound;
    public nint Memory { get; } = memory;
    public int Size { get; } = size;

    /// <summary>Extension with a terminating zero, for raylib.</summary>
    public byte[] FileType { get; } = fileType;

    public bool Unloaded { get; set; }
}
