/*
 * Loads the configuration tables and tells the caller when startup may go on. Step1 starts the
 * watchdog and one load per table; each answer goes through Arrived, which fills the slot and lets
 * Step1ConfigCheck count down to the callback. If the watchdog runs out first, TimeOut puts empty
 * tables in the missing slots and finishes the same countdown. Prefetch may run earlier to take
 * the parsing off the main thread. The state hangs on the current world, so these static members
 * answer for whichever world is current.
 */
using Tuvix.Core;
using Tuvix.Engine.Scene;

namespace GameConfig;

/// <summary>The nine configuration tables loaded at startup.</summary>
public static class ConfigData
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        /// <summary>
        /// Until its load answers, a slot holds a reader that has not been through InitMap: it is
        /// not null, but its GetById returns null without logging.
        /// </summary>
        public Game_BuildCfgReader game_build = new();
        public Game_ConstCfgReader game_const = new();
        public Game_GiftPackCfgReader game_giftpack = new();
        public Game_GlobalCfgReader game_global = new();
        public Game_ItemPropCfgReader game_itemprop = new();
        public Game_LanguageCfgReader game_language = new();
        public Game_LevelCfgReader game_level = new();
        public Game_ShopCfgReader game_shop = new();
        public Game_SpecialManCfgReader game_specialman = new();
        /// <summary>
        /// Tables still to be counted; at zero or less the step is complete and Step1 no longer
        /// loads.
        /// </summary>
        public int mStep1Count = TableCount;
        public Action? mActStep1;
        public float Step1TimeoutSeconds = 15f;
        public List<string> TimedOutTables = [];
        public bool started;
        /// <summary>
        /// Paths asked for that have neither arrived nor been given up; membership decides whether
        /// an answer still counts.
        /// </summary>
        public HashSet<string> outstanding = [];
    }

    private static State S => WorldState.Current.Get<State>();

    /// <summary>
    /// Must equal the number of paths Step1 adds to outstanding. With a larger number the countdown
    /// would stop above zero and the callback would not run; with a smaller one it would run before
    /// the last table.
    /// </summary>
    public const int TableCount = 9;

    public static Game_BuildCfgReader game_build { get => S.game_build; set => S.game_build = value; }
    public static Game_ConstCfgReader game_const { get => S.game_const; set => S.game_const = value; }
    public static Game_GiftPackCfgReader game_giftpack { get => S.game_giftpack; set => S.game_giftpack = value; }
    public static Game_GlobalCfgReader game_global { get => S.game_global; set => S.game_global = value; }
    public static Game_ItemPropCfgReader game_itemprop { get => S.game_itemprop; set => S.game_itemprop = value; }
    public static Game_LanguageCfgReader game_language { get => S.game_language; set => S.game_language = value; }
    public static Game_LevelCfgReader game_level { get => S.game_level; set => S.game_level = value; }
    public static Game_ShopCfgReader game_shop { get => S.game_shop; set => S.game_shop = value; }
    public static Game_SpecialManCfgReader game_specialman { get => S.game_specialman; set => S.game_specialman = value; }

    public static int mStep1Count { get => S.mStep1Count; set => S.mStep1Count = value; }
    public static Action? mActStep1 { get => S.mActStep1; set => S.mActStep1 = value; }

    /// <summary>
    /// Real-time seconds <see cref="Step1"/> waits for the tables. A table still missing then is logged
    /// by name, stays empty, and startup goes on, so a load that never answers cannot hang it.
    /// </summary>
    public static float Step1TimeoutSeconds { get => S.Step1TimeoutSeconds; set => S.Step1TimeoutSeconds = value; }

    /// <summary>Paths of the tables that had not arrived when the wait timed out.</summary>
    public static List<string> TimedOutTables => S.TimedOutTables;

    private static bool started { get => S.started; set => S.started = value; }
    private static HashSet<string> outstanding => S.outstanding;

    /// <summary>
    /// Runs the callback once the step is complete, or at once if it already is. A call made while
    /// tables are loading only replaces the waiting callback, so the latest one is run and the
    /// loads are not started again.
    /// </summary>
    public static void Step1(Action? callback)
    {
        if (mStep1Count <= 0)
        {
            callback?.Invoke();
            return;
        }
        mActStep1 = callback;
        if (started)
            return;
        started = true;
        // Filled before the first Init because a load can answer inside the call, as it does when
        // there is no asset loader; Arrived would not count a path missing from the set.
        outstanding.UnionWith([
            Game_BuildCfgReader.Path, Game_ConstCfgReader.Path, Game_GiftPackCfgReader.Path,
            Game_GlobalCfgReader.Path, Game_ItemPropCfgReader.Path, Game_LanguageCfgReader.Path,
            Game_LevelCfgReader.Path, Game_ShopCfgReader.Path, Game_SpecialManCfgReader.Path,
        ]);
        // The time-out is read here, so a later change to Step1TimeoutSeconds does not affect a
        // wait already begun.
        ConfigLoadWatchdog.Start(Step1TimeoutSeconds);

        Game_BuildCfgReader.Init(r => Arrived(Game_BuildCfgReader.Path, () => game_build = r));
        Game_ConstCfgReader.Init(r => Arrived(Game_ConstCfgReader.Path, () => game_const = r));
        Game_GiftPackCfgReader.Init(r => Arrived(Game_GiftPackCfgReader.Path, () => game_giftpack = r));
        Game_GlobalCfgReader.Init(r => Arrived(Game_GlobalCfgReader.Path, () => game_global = r));
        Game_ItemPropCfgReader.Init(r => Arrived(Game_ItemPropCfgReader.Path, () => game_itemprop = r));
        Game_LanguageCfgReader.Init(r => Arrived(Game_LanguageCfgReader.Path, () => game_language = r));
        Game_LevelCfgReader.Init(r => Arrived(Game_LevelCfgReader.Path, () => game_level = r));
        Game_ShopCfgReader.Init(r => Arrived(Game_ShopCfgReader.Path, () => game_shop = r));
        Game_SpecialManCfgReader.Init(r => Arrived(Game_SpecialManCfgReader.Path, () => game_specialman = r));
    }

    /// <summary>Parses every table file on workers ahead of <see cref="Step1"/>, which then only checks the texts.</summary>
    public static Task Prefetch() => Task.WhenAll(
        ConfigTableLoader.Prefetch<Game_BuildCfg>(Game_BuildCfgReader.Path, Game_BuildCfgReader.Member),
        ConfigTableLoader.Prefetch<Game_ConstCfg>(Game_ConstCfgReader.Path, Game_ConstCfgReader.Member),
        ConfigTableLoader.Prefetch<Game_GiftPackCfg>(Game_GiftPackCfgReader.Path, Game_GiftPackCfgReader.Member),
        ConfigTableLoader.Prefetch<Game_GlobalCfg>(Game_GlobalCfgReader.Path, Game_GlobalCfgReader.Member),
        ConfigTableLoader.Prefetch<Game_ItemPropCfg>(Game_ItemPropCfgReader.Path, Game_ItemPropCfgReader.Member),
        ConfigTableLoader.Prefetch<Game_LanguageCfg>(Game_LanguageCfgReader.Path, Game_LanguageCfgReader.Member),
        ConfigTableLoader.Prefetch<Game_LevelCfg>(Game_LevelCfgReader.Path, Game_LevelCfgReader.Member),
        ConfigTableLoader.Prefetch<Game_ShopCfg>(Game_ShopCfgReader.Path, Game_ShopCfgReader.Member),
        ConfigTableLoader.Prefetch<Game_SpecialManCfg>(Game_SpecialManCfgReader.Path, Game_SpecialManCfgReader.Member));

    /// <summary>
    /// Counts one table as settled, whether loaded or given up. From 9, the ninth call brings the
    /// count from 1 to 0 and runs the callback.
    /// </summary>
    public static void Step1ConfigCheck()
    {
        mStep1Count--;
        if (mStep1Count <= 0 && mActStep1 != null)
        {
            // The field is cleared before the call, so the callback is not run again if it leads
            // back here.
            Action done = mActStep1;
            mActStep1 = null;
            done();
        }
    }

    private static void Arrived(string path, Action store)
    {
        // Stored before counting, since the count may run the callback, which must find the last
        // table in its slot.
        store();
        // A table that comes in after the time-out fills its slot but is not counted twice.
        if (outstanding.Remove(path))
            Step1ConfigCheck();
    }

    /// <summary>Gives up on the tables still outstanding: logs them, leaves them empty and completes the step.</summary>
    internal static void TimeOut()
    {
        if (outstanding.Count == 0)
            return;
        TimedOutTables.Clear();
        // A sorted copy, so the log order is fixed and the loop can shrink outstanding while it
        // walks this list.
        TimedOutTables.AddRange(outstanding.Order(StringComparer.Ordinal));
        LogManager.LogError("配置表加载超时：" + string.Join(", ", TimedOutTables));
        foreach (string path in TimedOutTables)
        {
            // Slot first, then count, as in Arrived. With two tables missing the count goes 2, 1,
            // 0 and the callback runs in the second pass.
            EmptySlot(path);
            outstanding.Remove(path);
            Step1ConfigCheck();
        }
    }

    /// <summary>
    /// Lets the watchdog stop by itself once the tables have arrived, without calling TimeOut.
    /// </summary>
    internal static bool IsWaiting => outstanding.Count > 0;

    /// <summary>
    /// A path without a case here would keep its uninitialised reader after a time-out, so a table
    /// added to Step1 needs a case too.
    /// </summary>
    private static void EmptySlot(string path)
    {
        // An empty but initialised table reports missing ids instead of answering nothing silently.
        switch (path)
        {
            case Game_BuildCfgReader.Path: game_build = Empty<Game_BuildCfgReader, Game_BuildCfg>(); break;
            case Game_ConstCfgReader.Path: game_const = Empty<Game_ConstCfgReader, Game_ConstCfg>(); break;
            case Game_GiftPackCfgReader.Path: game_giftpack = Empty<Game_GiftPackCfgReader, Game_GiftPackCfg>(); break;
            case Game_GlobalCfgReader.Path: game_global = Empty<Game_GlobalCfgReader, Game_GlobalCfg>(); break;
            case Game_ItemPropCfgReader.Path: game_itemprop = Empty<Game_ItemPropCfgReader, Game_ItemPropCfg>(); break;
            case Game_LanguageCfgReader.Path: game_language = Empty<Game_LanguageCfgReader, Game_LanguageCfg>(); break;
            case Game_LevelCfgReader.Path: game_level = Empty<Game_LevelCfgReader, Game_LevelCfg>(); break;
            case Game_ShopCfgReader.Path: game_shop = Empty<Game_ShopCfgReader, Game_ShopCfg>(); break;
            case Game_SpecialManCfgReader.Path: game_specialman = Empty<Game_SpecialManCfgReader, Game_SpecialManCfg>(); break;
        }
    }

    private static TReader Empty<TReader, TRow>() where TReader : TConfig<TRow>, new() where TRow : IConfig
    {
        var reader = new TReader();
        // InitMap creates the id dictionary even for no rows, and GetById logs a missing id only
        // when that dictionary exists. It also calls OnAfterInit with the empty array.
        reader.InitMap([]);
        return reader;
    }

    /// <summary>Forgets every table and the load state (tests, and a full restart).</summary>
    internal static void Reset()
    {
        // The watchdog and the table loader keep state of their own, so dropping this class's
        // state does not stop the timer or discard prefetched rows.
        WorldState.Current.Set<State>(null);
        ConfigLoadWatchdog.Stop();
        ConfigTableLoader.ClearPrefetched();
    }
}
