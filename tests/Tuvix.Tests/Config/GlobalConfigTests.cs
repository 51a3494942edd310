/*
 * Tests GlobalConfig, the static holder of per-level counters, flags, level rows and fixed
 * settings, and its access to the global table. Init fills the counters from a level, and ClearAll
 * puts them back to their starting state. As this state is static and outlives a test, Dispose
 * clears it, while ConfigScope resets the tables. Warnings and errors are read from a LogCapture
 * that is open for the whole test.
 */
using GameConfig;
using Nimbra.Utils;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Engine.Sounds;
using Tuvix.Player;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Config;

public sealed class GlobalConfigTests : IDisposable
{
    private readonly ConfigScope _config = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // The rows are replaced separately from ClearAll, so that rows set by one test do not
        // reach the next.
        GlobalConfig.LevelCfgs = new();
        GlobalConfig.ClearAll();
        _log.Dispose();
        _config.Dispose();
    }

    [Fact]
    public void After_ClearAll_progress_is_zero_not_a_division_by_zero()
    {
        GlobalConfig.RunManCount = 7;
        GlobalConfig.IsOnUseUFOItem = true;
        GlobalConfig.IsOnPropItemAnim = true;
        GlobalConfig.GameTime = 12;
        GlobalConfig.ClickTime = 3;
        GlobalConfig.ClearAll();
        // In floating point, 0 / 0 gives NaN, which is not equal to 0. The assertion therefore
        // holds only if ClearAll leaves TotalManCount at something other than zero.
        Assert.Equal(0f, (float)GlobalConfig.RunManCount / GlobalConfig.TotalManCount);
        Assert.Equal(0, GlobalConfig.TotalCar);
        Assert.False(GlobalConfig.IsOnUseUFOItem || GlobalConfig.IsOnPropItemAnim);
        Assert.Equal(0, GlobalConfig.GameTime);
        Assert.Equal(0, GlobalConfig.ClickTime);
    }

    [Fact]
    public void Init_counts_the_buses_and_people_of_the_level()
    {
        // The two buses sit in different road lists, so TotalCar reaches 2 only if Init adds up
        // more than one list.
        var level = new LevelData();
        level.roadCarListone.Add(new CarData { ColorType = ColorType.红, SeatCount = 4 });
        level.roadCarListthree.Add(new CarData { ColorType = ColorType.蓝, SeatCount = 6 });
        // A tunnel brings its own people, two here, besides those belonging to the buses.
        level.PlaceMentDataList.Add(new PlaceMentData
        {
            PlaceMentType = PlaceMentType.Tunnel,
            ColorAndPeopleList = [new ColorAndPeople { ColorType = ColorType.红, peopleCount = 2 }],
        });
        // Leftover values from an earlier level; Init has to set both back to zero.
        GlobalConfig.RunManCount = 5;
        GlobalConfig.ClickTime = 9;
        GlobalConfig.Init(level);
        Assert.Equal(2, GlobalConfig.TotalCar);
        // Compared with the level's own count, so the test stays right if the rule for counting
        // people changes there.
        Assert.Equal(level.CaculateTotalPeople(), GlobalConfig.TotalManCount);
        Assert.Equal(0, GlobalConfig.RunManCount);
        Assert.Equal(0, GlobalConfig.ClickTime);
    }

    [Fact]
    public void IsShowEaster_is_true_once_after_a_festival_level_type()
    {
        GlobalConfig.LevelType = LevelType.Festival;
        // Reading this property changes state: the first read after a festival level returns true
        // and uses the signal up, so the second returns false. Read it once and keep the result.
        Assert.True(GlobalConfig.IsShowEaster);
        Assert.False(GlobalConfig.IsShowEaster);
        // Puts the static level type back to Normal for the tests that follow.
        GlobalConfig.LevelType = LevelType.Normal;
    }

    [Fact]
    public void GetLevelCfg_finds_a_row_or_warns_with_the_id()
    {
        // The rows are assigned directly, so this lookup needs no loaded table; id 2 leads to the
        // reward of 20.
        GlobalConfig.LevelCfgs = [new Game_LevelCfg { id = 1, Level_Rewards = 10 }, new Game_LevelCfg { id = 2, Level_Rewards = 20 }];
        Assert.Equal(20, GlobalConfig.GetLevelCfg(2)!.Level_Rewards);
        Assert.Null(GlobalConfig.GetLevelCfg(99));
        Assert.Contains("NimbraLogger - 不存在LevelCfg - 99", _log.Warnings);
    }

    [Fact]
    public void The_global_numbers_come_from_the_shipped_table()
    {
        // Only the global table is loaded here, as the getters below read nothing else.
        ConfigData.game_global = ConfigTableLoader.Parse<Game_GlobalCfgReader, Game_GlobalCfg>(
            Game_GlobalCfgReader.Path, Game_GlobalCfgReader.Member, ConfigScope.ShippedText(Game_GlobalCfgReader.Path), r => r.game_global);
        for (var id = 1; id <= 3; id++)
            Assert.True(GlobalConfig.GetGameGlobalIntData(id)[0] > 0, $"global row {id}");
        // Unknown ids give an empty array, not null, so callers must check the length before
        // taking element 0. Each getter has its own id, which ties the logged 99 to the int
        // getter.
        Assert.Empty(GlobalConfig.GetGameGlobalIntData(99));
        Assert.Empty(GlobalConfig.GetGameGlobalFloatData(98));
        Assert.Empty(GlobalConfig.GetGameGlobalStringData(97));
        Assert.Contains("Game_GlobalCfg 不存在当前 id:99", _log.Errors);
    }

    [Fact]
    public void The_fixed_settings_have_their_values()
    {
        Assert.Equal("Assets/Adr/", GlobalConfig.AdrUrl);
        Assert.Equal("Assets/Adr/Audio/", GlobalConfig.AudioUrl);
        Assert.Equal("Assets/Adr/LevelsCfgs/", GlobalConfig.LevelCfgUrl);
        Assert.Equal(ChannelType.GooglePlay, GlobalConfig.Channel);
        Assert.Equal("Ad_prop_2", GlobalConfig.PropRewardsId[ItemId.UFO吸走]);
        Assert.Equal(float.MinValue, GlobalConfig.PreInterAdTime1);
        Assert.False(string.IsNullOrEmpty(GlobalConfig.AppVersion));
    }
}
