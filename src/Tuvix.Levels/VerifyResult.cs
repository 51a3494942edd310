using System.Text.Json;

namespace Tuvix.Levels;

/// <summary>
/// The outcome of playing one level file headless: the taps played and the time it took; a play that
/// was not won is lost when the game itself offered the revive or ran out of moves, a fault otherwise.
/// </summary>
internal sealed record VerifyResult(string File, bool Won, List<(int X, int Z)> Taps, double SimulatedSeconds, long WallMs, string? Reason, bool Lost = false)
{
    /// <summary>The one JSON line that `level verify` (and the game's --verify) prints for the level.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("file", File);
            json.WriteBoolean("won", Won);
            json.WriteStartArray("taps");
            foreach (var (x, z) in Taps)
            {
                json.WriteStartArray();
                json.WriteNumberValue(x);
                json.WriteNumberValue(z);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteNumber("simulatedSeconds", SimulatedSeconds);
            json.WriteNumber("wallMs", WallMs);
            if (Reason != null)
                json.WriteString("reason", Reason);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
