/*
 * Checks that SoundFileInfo.TryGetLength works out a length in seconds from the bytes of Ogg
 * Vorbis and WAV sounds, and returns false for data it cannot measure. Ogg input is pieced
 * together from OggPage and VorbisId, WAV input comes from TestSounds, and the last test runs over
 * the .ogg assets beside the test binary.
 */
using System.Buffers.Binary;
using Tuvix.Engine.Sounds;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class SoundFileInfoTests
{
    // One Ogg page: 27-byte header, segment table, body.
    private static byte[] OggPage(long granule, byte[] body)
    {
        var page = new byte[27 + 1 + body.Length];
        "OggS"u8.CopyTo(page);
        // For Vorbis the granule position is the running sample count at the end of the page.
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        // The page has a single segment, whose length is one byte, so the body must stay under 255
        // bytes.
        page[27] = (byte)body.Length;
        body.CopyTo(page, 28);
        return page;
    }

    private static byte[] VorbisId(int rate)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        return id;
    }

    [Fact]
    public void Ogg_vorbis_length_is_the_last_granule_over_the_rate()
    {
        // The last page ends at sample 66150, and 66150 / 44100 = 1.5 s.
        var file = OggPage(0, VorbisId(44100)).Concat(OggPage(44100, new byte[10])).Concat(OggPage(66150, new byte[3])).ToArray();
        Assert.True(SoundFileInfo.TryGetLength(file, out var seconds));
        Assert.Equal(1.5f, seconds, 4);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Wav_length_comes_from_the_data_chunk(float length)
    {
        Assert.True(SoundFileInfo.TryGetLength(TestSounds.Wav(length), out var seconds));
        Assert.Equal(length, seconds, 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("OggS")]
    [InlineData("RIFF....WAVE")]
    [InlineData("ID3 not supported")]
    public void Truncated_or_unknown_data_has_no_length(string text)
    {
        Assert.False(SoundFileInfo.TryGetLength(System.Text.Encoding.ASCII.GetBytes(text), out _));
    }

    [Fact]
    public void Every_shipped_sound_has_a_length()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "Audio");
        var files = Directory.GetFiles(dir, "*.ogg");
        // Without this check a missing set of sounds would pass, as the loop would have nothing to
        // test.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            Assert.True(SoundFileInfo.TryGetLength(File.ReadAllBytes(file), out var seconds), file);
            Assert.True(seconds > 0.05f, $"{file}: {seconds} s");
        }
    }
}
