using System.Globalization;
using Tuvix.Engine.Core;
using Tuvix.Engine.Storage;
using Tuvix.Player;

namespace Tuvix.ProcessTests.Player;

/// <summary>
/// The child process of the streak test: opens the store in the given directory, notes a daily win
/// on the given day (a day number) in the player record, saves it as a win does, says so and waits
/// to be killed.
/// </summary>
internal static class DailyStreakChild
{
    public const string Verb = "daily-win-then-hang";
    public const string WonLine = "won";

    public static int Run(string directory, string day)
    {
        Debug.WriteToConsole = false;
        using var store = SqliteKeyValueStore.Open(directory);
        KeyValueStore.Current = store;
        var record = store.HasKey("PlayerSaveData0") ? PrefsDataService.GetData<PlayerSaveData>("PlayerSaveData0")! : new PlayerSaveData();
        DailyRecord.RecordWin(record, DateOnly.FromDayNumber(int.Parse(day, CultureInfo.InvariantCulture)));
        record.SaveData();
        Console.Out.WriteLine(WonLine);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
