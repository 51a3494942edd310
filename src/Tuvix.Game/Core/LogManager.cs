using Tuvix.Engine.Core;

namespace Tuvix.Core;

/// <summary>Front end over the engine log. The severity comes from the method, not from the level.</summary>
public static class LogManager
{
    // Nested so that it does not hide the engine's own LogLevel in game code.
    public enum LogLevel
    {
        None = 0,
        Error = 1,
        Warning = 2,
        Info = 3,
        Debug = 4,
    }

    public static LogLevel CurrentLogLevel => LogLevel.Debug;

    public static void Log(object? message, LogLevel level = LogLevel.Info)
    {
        if (level <= CurrentLogLevel)
            Debug.Log(message);
    }

    public static void LogWarning(object? message, LogLevel level = LogLevel.Warning)
    {
        if (level <= CurrentLogLevel)
            Debug.LogWarning(message);
    }

    public static void LogError(object? message, LogLevel level = LogLevel.Error)
    {
        if (level <= CurrentLogLevel)
            Debug.LogError(message);
    }
}
