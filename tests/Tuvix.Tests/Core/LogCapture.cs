/*
 * Switches the engine log to in-memory capture while an instance lives and puts the output
 * settings back on Dispose. The captured list is shared static state, so use one instance at a
 * time: disposing one ends capture for any other.
 */
using Tuvix.Engine.Core;

using EngineLevel = Tuvix.Engine.Core.LogLevel;

namespace Tuvix.Tests.Core;

/// <summary>Captures the engine log for one test, split by severity.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _wasEnabled = Debug.Enabled;
    private readonly bool _wasConsole = Debug.WriteToConsole;

    public LogCapture()
    {
        Debug.Enabled = true;
        Debug.WriteToConsole = false;
        Debug.Capture = true;
        // Drops lines captured earlier, so a test sees its own messages.
        Debug.ClearCaptured();
    }

    public List<string> Infos => Of(EngineLevel.Info);
    public List<string> Warnings => Of(EngineLevel.Warning);
    public List<string> Errors => Of(EngineLevel.Error);
    /// <summary>
    /// Builds a new list, so a result already taken is not emptied by a later Clear.
    /// </summary>
    public List<(EngineLevel Level, string Message)> All => [.. Debug.Captured];

    public void Clear() => Debug.ClearCaptured();

    private static List<string> Of(EngineLevel level) =>
        Debug.Captured.Where(c => c.Level == level).Select(c => c.Message).ToList();

    public void Dispose()
    {
        Debug.Capture = false;
        Debug.ClearCaptured();
        Debug.Enabled = _wasEnabled;
        Debug.WriteToConsole = _wasConsole;
    }
}
