using System.Collections.Concurrent;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Assets;

/// <summary>
/// Loads assets by key ("Assets/Adr/...") from the Assets folder beside the executable. Files are
/// read off the main thread and decoded on it at the start of a later frame. A key that names no
/// file, or that leads outside the Assets root, is refused at once with <see cref="InvalidKeyException"/>.
/// </summary>
public static class AssetCatalog
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public Action<string>? LoadStarted;
        public string baseDirectory = AppContext.BaseDirectory;
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public ConcurrentDictionary<string, Task<byte[]?>> ReadAheads = new(StringComparer.Ordinal);
        public int _readsInFlight;
    }

    private static State S => WorldState.Current.Get<State>();

    public const string RootFolderName = "Assets";

    // Decoders are code, registered for the whole process.
    private static readonly ConcurrentDictionary<string, Func<string, byte[], object?>> Decoders = new(StringComparer.OrdinalIgnoreCase);
    private static string baseDirectory { get => H.baseDirectory; set => H.baseDirectory = value; }

    /// <summary>The folder that holds the "Assets" folder; the executable's folder by default.</summary>
    public static string BaseDirectory
    {
        get => baseDirectory;
        set => baseDirectory = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static string RootDirectory => Path.Combine(BaseDirectory, RootFolderName);

    /// <summary>Raised with the key when a load starts (diagnostics and tests).</summary>
    public static event Action<string>? LoadStarted { add => H.LoadStarted += value; remove => H.LoadStarted -= value; }

    /// <summary>
    /// Registers how files with an extension become objects; the decoder runs on the main thread with
    /// the asset key and the file's bytes. Without one, sounds (".ogg", ".wav") load as
    /// <see cref="AudioClip"/> of <see cref="Audio.Backend"/> and every other file as <see cref="TextAsset"/>.
    /// </summary>
    public static void RegisterDecoder(string extension, Func<string, byte[], object?> decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        Decoders[extension.StartsWith('.') ? extension : "." + extension] = decoder ?? throw new ArgumentNullException(nameof(decoder));
    }

    public static void UnregisterDecoder(string extension) =>
        Decoders.TryRemove(extension.StartsWith('.') ? extension : "." + extension, out _);

    /// <summary>True when the key names a file inside the Assets root.</summary>
    public static bool Exists(string key)
    {
        try
        {
            ResolvePath(key);
            return true;
        }
        catch (InvalidKeyException)
        {
            return false;
        }
    }

    /// <summary>The full path of the file a key names; throws <see cref="InvalidKeyException"/> when it may not be served.</summary>
    public static string ResolvePath(string key)
    {
        if (string.IsNullOrWhiteSpace(key))
            throw new InvalidKeyException(key ?? string.Empty, "The key is empty.");
        if (key.Contains('\0') || key.Contains('\\') || Path.IsPathRooted(key))
            throw new InvalidKeyException(key, "The key is not a relative path with '/' separators.");

        var root = Path.GetFullPath(RootDirectory);
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(BaseDirectory, key));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new InvalidKeyException(key, "The key is not a valid path: " + ex.Message);
        }
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new InvalidKeyException(key, "The key leads outside the Assets root.");
        if (!File.Exists(full))
            throw new InvalidKeyException(key, "No asset has this key.");
        EnsureNoLinkLeavesRoot(key, full, root, rootWithSep);
        return full;
    }

    private static ConcurrentDictionary<string, Task<byte[]?>> ReadAheads => S.ReadAheads;

    /// <summary>
    /// Starts reading a file before it is asked for (null bytes when it cannot be read). The next
    /// <see cref="LoadAsync"/> of the key takes the bytes once they are in, and is answered at the
    /// start of the next frame's posted work, not after a read of its own.
    /// </summary>
    public static Task<byte[]?> ReadAhead(string key)
    {
        var path = ResolvePath(key);
        return ReadAheads.GetOrAdd(key, _ => Task.Run(() =>
        {
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }));
    }

    /// <summary>Drops the files read ahead and not yet asked for.</summary>
    public static void ForgetReadAheads() => ReadAheads.Clear();

    /// <summary>File reads of <see cref="LoadAsync"/> whose answer is not posted to the frame loop yet.</summary>
    public static int ReadsInFlight => Volatile.Read(ref S._readsInFlight);

    /// <summary>Starts loading; throws <see cref="InvalidKeyException"/> at once for a key it refuses.</summary>
    public static AssetRequest LoadAsync(string key)
    {
        var path = ResolvePath(key);
        var request = new AssetRequest(key);
        H.LoadStarted?.Invoke(key);
        if (ReadAheads.TryRemove(key, out var ahead) && ahead.IsCompletedSuccessfully && ahead.GetAwaiter().GetResult() is { } early)
        {
            EngineLoop.Post(() => Finish(request, path, early, string.Empty));
            return request;
        }
        // Counted in the world that asked, whatever world runs when the read ends.
        var world = S;
        Interlocked.Increment(ref world._readsInFlight);
        _ = Faults.Run("loading '" + key + "'", async () =>
        {
            byte[]? bytes = null;
            string error = string.Empty;
            try
            {
                bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
            }
            EngineLoop.Post(() => Finish(request, path, bytes, error));
            Interlocked.Decrement(ref world._readsInFlight);
        });
        return request;
    }

    private static void Finish(AssetRequest request, string path, byte[]? bytes, string error)
    {
        if (bytes is null)
        {
            request.Complete(AssetStatus.Failed, null, error);
            return;
        }
        object? result;
        try
        {
            var extension = Path.GetExtension(path);
            var name = Path.GetFileNameWithoutExtension(path);
            if (Decoders.TryGetValue(extension, out var decode))
                result = decode(request.Key, bytes);
            else if (Audio.IsAudioExtension(extension))
                result = Audio.Backend.CreateClip(name, bytes, extension);
            else
                result = new TextAsset(name, bytes);
        }
        catch (Exception ex)
        {
            request.Complete(AssetStatus.Failed, null, "decoding failed: " + ex.Message);
            return;
        }
        request.Complete(AssetStatus.Succeeded, result, string.Empty);
    }

    // A symbolic link inside the root must not lead outside it.
    private static void EnsureNoLinkLeavesRoot(string key, string full, string root, string rootWithSep)
    {
        for (var path = full; path.Length > root.Length; path = Path.GetDirectoryName(path) ?? root)
        {
            FileSystemInfo info = path == full ? new FileInfo(path) : new DirectoryInfo(path);
            if (info.LinkTarget is null)
                continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            var targetPath = target is null ? null : Path.GetFullPath(target.FullName);
            if (targetPath is null || !(targetPath + (path == full ? "" : Path.DirectorySeparatorChar.ToString())).StartsWith(rootWithSep, StringComparison.Ordinal))
                throw new InvalidKeyException(key, "The key leads outside the Assets root.");
        }
    }
}
