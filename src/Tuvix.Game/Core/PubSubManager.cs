using System.Globalization;
using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>
/// The process-wide message bus. <see cref="Publish"/> only queues; <see cref="Update"/> (once per
/// frame, from <see cref="PubSubMono"/>) delivers in publication order, subscribers of one id
/// last-registered first.
/// </summary>
public sealed class PubSubManager : Singleton<PubSubManager>
{
    internal readonly Dictionary<string, List<SubscribeData>> MsgMap = new();
    internal readonly Dictionary<int, List<string>> IdToMsgs = new();
    internal readonly MyQueue<SubscribeData> SDQueue = new();
    internal readonly Queue<object?[]> cbList = new();

    // Scratch snapshots of subscriber lists, one per nested delivery.
    private readonly Stack<List<(SubscribeData Data, int Serial)>> _snapshots = new();
    private int _serial;
    private readonly bool _driven;
    private GameObject? _driver;

    public PubSubManager() : this(driven: true)
    {
    }

    /// <summary>A bus without a driver is ticked only by explicit <see cref="Update"/> calls.</summary>
    internal PubSubManager(bool driven)
    {
        _driven = driven;
        if (!driven)
            return;
        EnsureDriver();
    }

    public void Register(string msgId, int targetId, Action<object?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureDriver();
        SubscribeData data = SDQueue.Dequeue();
        data.ResetData(msgId, targetId, callback, false);
        AddSub(data);
    }

    public void Register(string msgId, int targetId, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureDriver();
        SubscribeData data = SDQueue.Dequeue();
        data.ResetData(msgId, targetId, callback, false);
        AddSub(data);
    }

    public void AddSub(SubscribeData data)
    {
        if (MsgMap.TryGetValue(data.MsgId, out List<SubscribeData>? list))
        {
            foreach (SubscribeData old in list)
            {
                if (old.MsgId == data.MsgId && old.TargetId == data.TargetId &&
                    ((data.Callback0 != null && old.Callback0 == data.Callback0) ||
                     (data.Callback1 != null && old.Callback1 == data.Callback1)))
                {
                    LogManager.LogError("相同订阅=====" + data.MsgId);
                    data.ResetData();
                    SDQueue.Enqueue(data);
                    return;
                }
            }
        }
        else
        {
            list = new List<SubscribeData>();
            MsgMap[data.MsgId] = list;
        }
        data.Serial = ++_serial;
        list.Add(data);

        if (!IdToMsgs.TryGetValue(data.TargetId, out List<string>? ids))
        {
            ids = new List<string>();
            IdToMsgs[data.TargetId] = ids;
        }
        ids.Add(data.MsgId);
    }

    public void Publish(string msgId, object? param = null)
    {
        EnsureDriver();
        cbList.Enqueue([msgId, param]);
    }

    /// <summary>Removes every subscription of the target, on every event id.</summary>
    public void unRegister(int targetId)
    {
        if (!IdToMsgs.TryGetValue(targetId, out List<string>? ids))
            return;
        foreach (string msgId in ids)
            unRegister(msgId, targetId);
        ids.Clear();
        IdToMsgs.Remove(targetId);
    }

    /// <summary>Removes the target's subscriptions on one event id; its id list stays as it is.</summary>
    public void unRegister(string msgId, int targetId)
    {
        if (!MsgMap.TryGetValue(msgId, out List<SubscribeData>? list))
            return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            SubscribeData data = list[i];
            if (data.TargetId != targetId)
                continue;
            list.RemoveAt(i);
            data.ResetData();
            SDQueue.Enqueue(data);
        }
    }

    /// <summary>Delivers everything queued, including events published by handlers meanwhile.</summary>
    public void Update()
    {
        while (cbList.Count > 0)
            Notice(cbList.Dequeue());
    }

    /// <summary>Delivers one (event id, payload) pair to every subscriber of the id.</summary>
    public void Notice(object?[]? datas)
    {
        if (datas == null || datas.Length < 2)
        {
            LogManager.LogError("PubSubManager.Notice: 无效的数据格式，datas 必须包含 msgId 和 param！");
            return;
        }
        string msgId = datas[0] as string ?? "";
        object? param = datas[1];
        if (msgId.Length == 0)
        {
            LogManager.LogError("PubSubManager.Notice: msgId 不能为空！");
            return;
        }
        if (!MsgMap.TryGetValue(msgId, out List<SubscribeData>? list))
        {
            LogManager.LogWarning("PubSubManager.Notice: 未找到订阅消息 [" + msgId + "] 的监听器！");
            return;
        }
        if (list == null || list.Count == 0)
        {
            LogManager.LogWarning("PubSubManager.Notice: 消息 [" + msgId + "] 的监听器列表为空！");
            return;
        }

        // Walk a snapshot from the last to the first: subscriptions added meanwhile are not
        // called for this event, and ones removed before their turn are skipped.
        List<(SubscribeData Data, int Serial)> snapshot = _snapshots.Count > 0 ? _snapshots.Pop() : new();
        foreach (SubscribeData data in list)
            snapshot.Add((data, data?.Serial ?? 0));
        try
        {
            for (int i = snapshot.Count - 1; i >= 0; i--)
                Deliver(msgId, param, snapshot[i].Data, snapshot[i].Serial);
        }
        finally
        {
            snapshot.Clear();
            _snapshots.Push(snapshot);
        }
    }

    private static void Deliver(string msgId, object? param, SubscribeData? data, int serial)
    {
        if (data == null)
        {
            LogManager.LogWarning("PubSubManager.Notice: 消息 [" + msgId + "] 的监听器数据为空，已跳过！");
            return;
        }
        if (data.Serial != serial)
            return;
        // Read before the call: the handler may hand this record back to the pool.
        int targetId = data.TargetId;
        Action<object?>? callback0 = data.Callback0;
        Action? callback1 = data.Callback1;
        try
        {
            if (callback0 != null)
                callback0(param);
            else if (callback1 != null)
                callback1();
            else
                LogManager.LogWarning(string.Format(CultureInfo.InvariantCulture, "PubSubManager.Notice: 消息 [{0}] 的回调方法为空，TargetId={1}", msgId, targetId));
        }
        catch (Exception e)
        {
            LogManager.LogError("PubSubManager.Notice: 执行回调时发生异常！\n消息: " + msgId + "\n" +
                                string.Format(CultureInfo.InvariantCulture, "TargetId: {0}\n", targetId) +
                                "异常类型: " + e.GetType().Name +
                                "\n异常信息: " + e.Message +
                                "\n堆栈跟踪: " + e.StackTrace);
        }
    }

    // The driver object survives scene changes.
    internal void EnsureDriver()
    {
        if (!_driven || (_driver != null && !_driver.IsDestroyed))
            return;
        _driver = new GameObject("PubSubMono");
        _driver.AddComponent<PubSubMono>().Bus = this;
        GameObject.DontDestroyOnLoad(_driver);
    }
}
