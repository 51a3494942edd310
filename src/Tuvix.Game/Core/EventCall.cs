namespace Tuvix.Core;

/// <summary>Payload of purchase results on the bus.</summary>
public sealed class EventCall
{
    public int code;
    public string msg;
    public object? data;

    public EventCall(int code, string msg, object? data)
    {
        this.code = code;
        this.msg = msg;
        this.data = data;
    }
}
