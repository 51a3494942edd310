namespace Tuvix.Tools.Levels;

/// <summary>
/// The outcome of playing one level file headless: the taps played and the time it took; a play that
/// was not won is lost when the game itself offered the revive or ran out of moves, a fault otherwise.
/// </summary>
internal sealed record VerifyResult(string File, bool Won, List<(int X, int Z)> Taps, double SimulatedSeconds, long WallMs, string? Reason, bool Lost = false);
