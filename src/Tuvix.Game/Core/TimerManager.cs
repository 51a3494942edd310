using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Core;

/// <summary>
/// One-shot and repeating callbacks by delay in seconds of scaled frame time, grouped by target id.
/// Ticked once per frame by <see cref="TimerManagerMono"/>.
/// </summary>
public sealed class TimerManager : Singleton<TimerManager>
{
    internal readonly MyQueue<TimerData> TimeQueue = new();
    internal readonly List<TimerData> List = new();
    internal readonly Dictionary<int, int> HasDic = new();

    private readonly List<(TimerData Data, int Serial)> _snapshot = new();
    private int _serial;
    private bool _ticking;
    private readonly bool _driven;
    private GameObject? _driver;

    public TimerManager() : this(driven: true)
    {
    }

    /// <summary>A service without a driver advances only by explicit <see cref="Update(float)"/> calls.</summary>
    internal TimerManager(bool driven)
    {
        _driven = driven;
        if (!driven)
            return;
        EnsureDriver();
    }

    public void Register(float delay, int targetId, Action callback, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureDriver();
        Remove(targetId, callback, null);
        TimerData data = TimeQueue.Dequeue();
        data.ResetData(delay, targetId, callback, loop, null);
        AddTime(data);
    }

    public void Register(float delay, int targetId, Action<object?> callback, bool loop = false, object? param = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureDriver();
        Remove(targetId, null, callback);
        TimerData data = TimeQueue.Dequeue();
        data.ResetData(delay, targetId, callback, loop, param);
        AddTime(data);
    }

    public void UnRegister(int targetId) => Remove(targetId, null, null);

    public void UnRegister(int targetId, Action callback) => Remove(targetId, callback, null);

    public void UnRegister(int targetId, Action<object?> callback) => Remove(targetId, null, callback);

    /// <summary>Removes the target's timers with the given callback, or all of them when both are null.</summary>
    public void Remove(int targetId, Action? cb, Action<object?>? cb1)
    {
        if (!CanRemove(targetId))
            return;
        for (int i = List.Count - 1; i >= 0; i--)
        {
            if (i >= List.Count)
                continue;
            TimerData data = List[i];
            if (data.TargetId != targetId)
                continue;
            bool match = (cb == null && cb1 == null) ||
                         (cb != null && data.Callback == cb) ||
                         (cb1 != null && data.Callback1 == cb1);
            if (match)
                RemoveTime(data);
        }
    }

    public bool CanRemove(int targetId) =>
        List.Count > 0 && HasDic.TryGetValue(targetId, out int count) && count > 0;

    public void AddTime(TimerData data)
    {
        HasDic[data.TargetId] = HasDic.TryGetValue(data.TargetId, out int count) ? count + 1 : 1;
        data.Serial = ++_serial;
        List.Add(data);
    }

    public void RemoveTime(TimerData data)
    {
        if (HasDic.TryGetValue(data.TargetId, out int count))
        {
            if (count - 1 <= 0)
                HasDic.Remove(data.TargetId);
            else
                HasDic[data.TargetId] = count - 1;
        }
        List.Remove(data);
        data.ResetData();
        TimeQueue.Enqueue(data);
    }

    /// <summary>Advances every timer by this frame's scaled delta time.</summary>
    public void Update() => Update(Time.DeltaTime);

    /// <summary>
    /// Walks the timers live at the start of the tick from the last to the first. A timer that
    /// reaches 0 fires once; a repeating one restarts at its full delay (the overshoot is
    /// dropped), a one-shot one is removed before its callback runs. Timers added by callbacks
    /// first advance next frame; timers removed by callbacks before their turn do not advance.
    /// Callback exceptions are not caught: they end this tick.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (List.Count == 0 || _ticking)
            return;
        _ticking = true;
        try
        {
            foreach (TimerData timer in List)
                _snapshot.Add((timer, timer?.Serial ?? 0));
            for (int i = _snapshot.Count - 1; i >= 0; i--)
            {
                (TimerData? data, int serial) = _snapshot[i];
                if (data == null || data.Serial != serial)
                    continue;
                data.CurrTime -= deltaTime;
                if (data.CurrTime > 0)
                    continue;

                object? param = data.Param;
                Action? callback = data.Callback;
                Action<object?>? callback1 = data.Callback1;
                if (data.Loop)
                    data.CurrTime = data.Delay;
                else if (callback != null)
                    Remove(data.TargetId, callback, null);
                else if (callback1 != null)
                    Remove(data.TargetId, null, callback1);
                else
                    RemoveTime(data);

                if (callback1 != null)
                    callback1(param);
                else
                    callback?.Invoke();
            }
        }
        finally
        {
            _snapshot.Clear();
            _ticking = false;
        }
    }

    // The driver object survives scene changes.
    private void EnsureDriver()
    {
        if (!_driven || (_driver != null && !_driver.IsDestroyed))
            return;
        // Drivers tick in creation order, and the bus drains before the timers advance.
        PubSubManager.Instance.EnsureDriver();
        _driver = new GameObject("TimerManagerMono");
        _driver.AddComponent<TimerManagerMono>().Timers = this;
        GameObject.DontDestroyOnLoad(_driver);
    }
}
