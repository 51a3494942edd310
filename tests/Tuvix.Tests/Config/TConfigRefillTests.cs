/*
 * Fills one TConfig table twice through InitMap and checks that sorted rows, unsorted rows and
 * lookups by id all reflect the second fill.
 */
using GameConfig;
using Xunit;

namespace Tuvix.Tests.Config;

public sealed class TConfigRefillTests
{
    [Fact]
    public void A_table_filled_again_answers_only_from_its_new_rows()
    {
        var table = new TConfig<Game_LevelCfg>();
        table.InitMap([new Game_LevelCfg { id = 1 }, new Game_LevelCfg { id = 2 }, new Game_LevelCfg { id = 3 }]);
        Assert.Equal(3, table.GetAll().Count);
        Assert.Equal(3, table.GetAllNoSort().Count);

        // Both lists were read above, so a result cached from the first fill would show up below;
        // id 3 is now gone.
        table.InitMap([new Game_LevelCfg { id = 2 }, new Game_LevelCfg { id = 1 }]);
        Assert.Equal(new[] { 1, 2 }, table.GetAll().Select(r => r.id));
        Assert.Equal(new[] { 2, 1 }, table.GetAllNoSort().Select(r => r.id));
        Assert.Null(table.GetById(3, showTip: false));
        Assert.Equal(2, table.GetById(2, showTip: false)!.id);
    }
}
