using Tuvix.Engine.Devices;
using Tuvix.Engine.Sounds;

namespace Tuvix.Engine.Assets;

/// <summary>
/// The handle of one asynchronous asset load. It completes on the main thread at the start of a
/// later frame; <see cref="Release"/> unloads what it loaded.
/// </summary>
public sealed class AssetRequest
{
    private Action<AssetRequest>? completed;

    internal AssetRequest(string key) => Key = key;

    public string Key { get; }
    public bool IsDone { get; private set; }
    public AssetStatus Status { get; private set; }

    /// <summary>The loaded object (a <see cref="TextAsset"/>, an <see cref="AudioClip"/>, ...), or null.</summary>
    public object? Result { get; private set; }

    public string Error { get; private set; } = string.Empty;
    public bool IsReleased { get; private set; }

    /// <summary>Called once on completion; a handler added after completion runs at once.</summary>
    public event Action<AssetRequest> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                completed += value;
        }
        remove => completed -= value;
    }

    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        if (Result is IDisposable disposable)
            disposable.Dispose();
        Result = null;
    }

    internal void Complete(AssetStatus status, object? result, string error)
    {
        Status = status;
        Result = result;
        Error = error;
        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
