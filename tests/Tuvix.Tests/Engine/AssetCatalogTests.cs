/*
 * Checks how AssetCatalog turns a key into a loaded asset, which keys it refuses, and how a load
 * ends. Files are written into a TempAssets folder, LoadAsync returns a request, and stepping the
 * HeadlessHost lets that request complete on the main thread. A refused key throws from the call
 * itself, whereas bytes that cannot be decoded give a request that ends as Failed. ReadAhead
 * fetches a file's bytes early for one later load.
 */
using Tuvix.Engine.Assets;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Sounds;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class AssetCatalogTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempAssets _assets = new();

    public void Dispose()
    {
        _assets.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_text_asset_completes_on_a_later_frame_on_the_main_thread()
    {
        // The file starts with a byte order mark, which must be gone from the loaded text.
        var key = _assets.Add("Assets/Adr/Config/T.json", "\uFEFF{\"a\":\"小人\"}");
        var mainThread = Environment.CurrentManagedThreadId;
        // Starts at −1, so the thread check below also fails if the callback has not run.
        var completedOn = -1;
        var request = AssetCatalog.LoadAsync(key);
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        Thread.Sleep(50); // the file read has certainly finished; completion still waits for a frame
        Assert.False(request.IsDone);
        Assert.True(Frames.StepUntil(_host, () => request.IsDone));

        Assert.Equal(mainThread, completedOn);
        Assert.Equal(AssetStatus.Succeeded, request.Status);
        var text = Assert.IsType<TextAsset>(request.Result);
        Assert.Equal("{\"a\":\"小人\"}", text.Text);
        Assert.Equal("T", text.Name);
    }

    [Fact]
    public async Task A_headless_frame_waits_for_a_slow_read_instead_of_running_past_it()
    {
        // The test relies on mkfifo and returns without checking anything on other systems.
        if (!OperatingSystem.IsLinux()) return;
        // A named pipe answers the read only once something is written into it.
        var key = "Assets/Adr/Config/Slow.json";
        var path = Path.Combine(_assets.BasePath, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) await mk.WaitForExitAsync();
        var request = AssetCatalog.LoadAsync(key);
        // The write comes 300 ms later from another thread, because the single Step below blocks
        // this one until the read has finished. Writing before Step on this thread would hang, as
        // opening a pipe waits for the other end.
        var writer = Task.Run(() =>
        {
            Thread.Sleep(300);
            File.WriteAllText(path, "late");
        });

        _host.Step();
        Assert.True(request.IsDone);
        Assert.Equal("late", Assert.IsType<TextAsset>(request.Result).Text);
        await writer.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void An_unknown_key_is_rejected_at_once()
    {
        // The exception comes out of LoadAsync directly, so there is no request to step or
        // inspect, and it carries the key.
        var ex = Assert.Throws<InvalidKeyException>(() => AssetCatalog.LoadAsync("Assets/Adr/Config/Missing.json"));
        Assert.Equal("Assets/Adr/Config/Missing.json", ex.Key);
        Assert.False(AssetCatalog.Exists("Assets/Adr/Config/Missing.json"));
    }

    /// <summary>
    /// The rows cover climbing out with .., also with backslashes, a key without the Assets folder,
    /// a folder that merely starts with the same letters (AssetsEvil), a directory instead of a
    /// file, an empty key and one with a NUL character.
    /// </summary>
    [Theory]
    [InlineData("Assets/../outside.txt")]
    [InlineData("Assets/Adr/../../outside.txt")]
    [InlineData("../outside.txt")]
    [InlineData("outside.txt")]
    [InlineData("AssetsEvil/inside.txt")]
    [InlineData("Assets\\..\\outside.txt")]
    [InlineData("Assets/Adr")]
    [InlineData("")]
    [InlineData("Assets/Adr/a\0.txt")]
    public async Task Keys_that_leave_the_assets_root_are_refused(string key)
    {
        // The targets really exist, so a refusal of outside.txt or AssetsEvil/inside.txt cannot be
        // put down to a missing file.
        _assets.Add("Assets/Adr/a.txt", "in");
        File.WriteAllText(Path.Combine(_assets.BasePath, "outside.txt"), "secret");
        _assets.Add("AssetsEvil/inside.txt", "secret");
        Assert.Throws<InvalidKeyException>(() => AssetCatalog.LoadAsync(key));
        await Assert.ThrowsAsync<InvalidKeyException>(() => AssetCatalog.ReadAhead(key));
    }

    [Fact]
    public async Task A_file_read_ahead_answers_its_next_load_within_one_frame_once()
    {
        var key = _assets.Add("Assets/Adr/Config/A.json", "first");
        await AssetCatalog.ReadAhead(key);
        // Changing the file after the read-ahead lets the content tell which copy was served:
        // first from the bytes kept, second from disk.
        File.WriteAllText(Path.Combine(_assets.BasePath, key), "second");

        var early = AssetCatalog.LoadAsync(key);
        Assert.False(early.IsDone);
        _host.Step();
        Assert.True(early.IsDone);
        Assert.Equal("first", Assert.IsType<TextAsset>(early.Result).Text);

        // The bytes read ahead serve one load; the next reads the file again.
        var later = AssetCatalog.LoadAsync(key);
        Assert.True(Frames.StepUntil(_host, () => later.IsDone));
        Assert.Equal("second", Assert.IsType<TextAsset>(later.Result).Text);
    }

    [Fact]
    public void Absolute_paths_and_links_out_of_the_root_are_refused()
    {
        var outside = Path.Combine(_assets.BasePath, "outside.txt");
        File.WriteAllText(outside, "secret");
        var outsideDir = Path.Combine(_assets.BasePath, "elsewhere");
        Directory.CreateDirectory(outsideDir);
        File.WriteAllText(Path.Combine(outsideDir, "x.txt"), "secret");
        Directory.CreateDirectory(Path.Combine(_assets.BasePath, "Assets", "Adr"));
        // By name this link lies under the root; only following it shows that its target is
        // outside. The same holds for the linked directory below.
        File.CreateSymbolicLink(Path.Combine(_assets.BasePath, "Assets", "Adr", "link.txt"), outside);
        Directory.CreateSymbolicLink(Path.Combine(_assets.BasePath, "Assets", "Adr", "dir"), outsideDir);
        var inside = _assets.Add("Assets/Adr/real.txt", "ok");
        // A link is not refused for being one: this one ends inside the root and is accepted.
        File.CreateSymbolicLink(Path.Combine(_assets.BasePath, "Assets", "Adr", "alias.txt"), Path.Combine(_assets.BasePath, inside));

        Assert.Throws<InvalidKeyException>(() => AssetCatalog.LoadAsync(outside));
        Assert.Throws<InvalidKeyException>(() => AssetCatalog.LoadAsync("Assets/Adr/link.txt"));
        Assert.Throws<InvalidKeyException>(() => AssetCatalog.LoadAsync("Assets/Adr/dir/x.txt"));
        Assert.True(AssetCatalog.Exists("Assets/Adr/alias.txt"));
    }

    [Fact]
    public void A_sound_loads_as_a_clip_with_its_length_and_release_unloads_it()
    {
        var key = _assets.Add("Assets/Adr/Audio/Beep.wav", TestSounds.Wav(0.5f));
        var request = AssetCatalog.LoadAsync(key);
        Assert.True(Frames.StepUntil(_host, () => request.IsDone));
        var clip = Assert.IsType<AudioClip>(request.Result);
        Assert.Equal("Beep", clip.Name);
        Assert.Equal(0.5f, clip.Length, 3);

        // Releasing the request unloads the clip it produced and clears Result, so a clip
        // reference kept from before is no longer usable.
        request.Release();
        Assert.True(clip.IsUnloaded);
        Assert.Null(request.Result);
    }

    [Fact]
    public void Bytes_that_are_not_a_sound_fail_the_load_with_a_reason()
    {
        // The extension promises a sound but the content is plain text. The key is valid, so
        // LoadAsync does not throw; the failure arrives with a later frame, with a null Result and
        // an error naming the asset.
        var key = _assets.Add("Assets/Adr/Audio/Broken.ogg", "not a sound at all");
        var request = AssetCatalog.LoadAsync(key);
        Assert.True(Frames.StepUntil(_host, () => request.IsDone));
        Assert.Equal(AssetStatus.Failed, request.Status);
        Assert.Null(request.Result);
        Assert.Contains("Broken", request.Error);
    }
}
