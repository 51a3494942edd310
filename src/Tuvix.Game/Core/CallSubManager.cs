/*
 * Keeps one function per name so that callers can run it without a reference to its owner; the
 * first registration of a name holds until UnRigster removes it.
 */
namespace Tuvix.Core;

/// <summary>A registry of named functions that can be called by name.</summary>
public sealed class CallSubManager : Singleton<CallSubManager>
{
    internal readonly Dictionary<string, Func<object?, object?>> dic = new();

    public void Register(string name, Func<object?, object?> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        if (!dic.TryAdd(name, func))
            LogManager.LogError("相同Call=====" + name);
    }

    public void UnRigster(string name) => dic.Remove(name);

    public object? Call(string name, object? arg)
    {
        // An unknown name also returns null, so only the log tells it from a function that
        // returned null.
        if (dic.TryGetValue(name, out Func<object?, object?>? func))
            return func(arg);
        LogManager.LogError("不存在Call=====" + name);
        return null;
    }
}
