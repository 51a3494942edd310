using System.Globalization;
using Tuvix.Engine.Core;
using Tuvix.Engine.Storage;
using Tuvix.Player;

namespace Tuvix.ProcessTests.Player;

/// <summary>
/// The child process of the crash test: saves the player record to the SQLite store in the given
/// directory in an endless loop. Every field of save number n is derived from n, so a reader can tell
/// a complete record from a mixed one.
/// </summary>
internal static class SaveCrashChild
{
    public const string Verb = "save-player-loop";
    public const string ReadyLine = "saving";

    public static int Run(string directory)
    {
        Debug.WriteToConsole = false;
        using var store = SqliteKeyValueStore.Open(directory);
        KeyValueStore.Current = store;

        var start = 0;
        if (store.HasKey("PlayerSaveData0"))
            start = PrefsDataService.GetData<PlayerSaveData>("PlayerSaveData0")!.level;

        var record = new PlayerSaveData();
        for (var n = start + 1; ; n++)
        {
            Fill(record, n);
            record.SaveData();
            if (n == start + 1)
            {
                Console.Out.WriteLine(ReadyLine);
                Console.Out.Flush();
            }
        }
    }

    /// <summary>Makes the record of save number n; its size grows and shrinks with n.</summary>
    public static void Fill(PlayerSaveData record, int n)
    {
        var text = n.ToString(CultureInfo.InvariantCulture);
        record.level = n;
        record.uid = text;
        record.first_login_time = text;
        record.last_login_time = text;
        record.total_login_day = n;
        record.itemDic.Clear();
        record.dailyPassDic.Clear();
        for (var i = 0; i < n % 200; i++)
        {
            record.itemDic[i.ToString(CultureInfo.InvariantCulture)] = n;
            record.dailyPassDic[(1_700_000_000 + i * 86_400).ToString(CultureInfo.InvariantCulture)] = n;
        }
        record.uname = new string('x', n % 3000);
    }

    /// <summary>The save number of a record the child wrote, or throws when the record is not one complete save.</summary>
    public static int Check(PlayerSaveData record)
    {
        var n = record.level;
        var expected = new PlayerSaveData();
        Fill(expected, n);
        if (PrefsDataService.ToJson(expected) != PrefsDataService.ToJson(record))
            throw new InvalidDataException($"The stored record is not save number {n} as written.");
        return n;
    }
}
