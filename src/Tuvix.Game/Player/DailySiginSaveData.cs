using System.Text.Json.Serialization;

namespace Tuvix.Player;

/// <summary>Daily sign-in record (key DailySiginSaveData0); not registered with the save manager.</summary>
public sealed class DailySiginSaveData : BaseData
{
    [PrimaryKey]
    [JsonInclude]
    [JsonPropertyOrder(-2)]
    public int ID { get; private set; }

    public int day = 1;
    public string? siginTime;
    public int siginState;
}
