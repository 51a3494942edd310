namespace Tuvix.Sdk;

/// <summary>The host activity of a phone build: calls by method name with string and integer arguments.</summary>
public interface INativeActivity
{
    /// <summary>Calls a static method of the activity's class.</summary>
    void CallStatic(string method, params object[] args);

    /// <summary>Calls a static method of the activity's class that answers with a text.</summary>
    string? CallStaticString(string method, params object[] args);

    /// <summary>Calls a method on the activity object.</summary>
    void Call(string method, params object[] args);
}
