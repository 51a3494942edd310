using GameConfig;
using Tuvix.Config;
using Tuvix.Tests.Config;

namespace Tuvix.Tests.Sdk;

/// <summary>Shop tables for tests: the shipped one, or rows made in place.</summary>
internal static class ShopTable
{
    public static Game_ShopCfgReader Shipped() =>
        ConfigTableLoader.Parse<Game_ShopCfgReader, Game_ShopCfg>(
            Game_ShopCfgReader.Path, Game_ShopCfgReader.Member, ConfigScope.ShippedText(Game_ShopCfgReader.Path), r => r.game_shop);

    public static Game_ShopCfgReader Of(params Game_ShopCfg[] rows)
    {
        var reader = new Game_ShopCfgReader();
        reader.InitMap(rows);
        return reader;
    }
}
