namespace Tuvix.Core;

/// <summary>One subscription on the message bus; pooled and reused.</summary>
public sealed class SubscribeData
{
    public string MsgId = "";
    public int TargetId = -1;
    public Action<object?>? Callback0;
    public Action? Callback1;
    public bool Once;
    public object? Param;

    // Stamped by the bus while the record is live, so a delivery can tell whether it was removed.
    internal int Serial;

    public void ResetData(string msgId, int targetId, Action<object?> callback, bool once)
    {
        MsgId = msgId;
        TargetId = targetId;
        Callback0 = callback;
        Once = once;
    }

    public void ResetData(string msgId, int targetId, Action callback, bool once)
    {
        MsgId = msgId;
        TargetId = targetId;
        Callback1 = callback;
        Once = once;
    }

    public void ResetData()
    {
        MsgId = "";
        TargetId = -1;
        Callback0 = null;
        Callback1 = null;
        Param = null;
        Once = false;
        Serial = 0;
    }
}
