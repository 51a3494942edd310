namespace Tuvix.Tools.Levels;

/// <summary>The outcome of playing one level file headless: the taps played and the time it took.</summary>
internal sealed record VerifyResult(string File, bool Won, List<(int X, int Z)> Taps, double SimulatedSeconds, long WallMs, string? Reason);
