/*
 * Turns each name in AudioConfig.All into a test case that loads its .ogg file from the folder the
 * tests run in and checks format, duration and size.
 */
using System.Buffers.Binary;
using System.Text;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Sounds;
using Xunit;

namespace Tuvix.Tests.Core;

/// <summary>Every sound name has a small mono Vorbis file of a length that fits its use.</summary>
public sealed class ShippedSoundsTests
{
    public static TheoryData<string> Sounds => new(AudioConfig.All);

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_ships_as_a_mono_vorbis_file(string name)
    {
        string file = Path.Combine(AppContext.BaseDirectory, GlobalConfig.AudioUrl + name + ".ogg");
        Assert.True(File.Exists(file), file + " is missing");
        byte[] bytes = File.ReadAllBytes(file);

        Assert.True(bytes.AsSpan().StartsWith("OggS"u8), name + ": not an Ogg stream");
        // Packet type 1 and "vorbis" take 7 bytes and the version 4 more, so the channel count
        // sits at id + 11 and the little-endian sample rate at id + 12.
        int id = bytes.AsSpan().IndexOf("\u0001vorbis"u8);
        Assert.True(id > 0, name + ": no Vorbis identification header");
        Assert.Equal(1, bytes[id + 11]);
        Assert.InRange(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(id + 12, 4)), 16000, 48000);

        Assert.True(SoundFileInfo.TryGetLength(bytes, out float seconds), name + ": length unreadable");
        // The BGM track gets limits of its own, since 30 seconds or more would fail the 2.5-second
        // ceiling for other sounds.
        if (name == AudioConfig.BGM)
        {
            Assert.InRange(seconds, 30f, 120f);
            Assert.InRange(bytes.Length, 1, 400_000);
        }
        else
        {
            Assert.InRange(seconds, 0.03f, 2.5f);
            Assert.InRange(bytes.Length, 1, 40_000);
        }
    }
}
