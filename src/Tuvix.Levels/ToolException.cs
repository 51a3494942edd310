namespace Tuvix.Levels;

/// <summary>A failure a command reports on standard error with exit code 1.</summary>
internal sealed class ToolException : Exception
{
    public ToolException(string message)
        : base(message)
    {
    }
}
