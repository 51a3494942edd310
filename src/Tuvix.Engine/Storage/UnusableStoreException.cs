namespace Tuvix.Engine.Storage;

/// <summary>The settings file holds tables the store cannot use or put right; the file is left as it is.</summary>
public sealed class UnusableStoreException : InvalidOperationException
{
    public UnusableStoreException(string message) : base(message)
    {
    }

    public UnusableStoreException(string message, Exception inner) : base(message, inner)
    {
    }
}
