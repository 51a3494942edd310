namespace Tuvix.Engine.Serialization;

/// <summary>An MS-NRBF payload that is malformed, truncated, hostile or of an unexpected shape.</summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string message)
        : base(message)
    {
    }

    public NrbfFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
