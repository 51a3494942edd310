/*
 * Checks the registry that maps view ids to their UIData, and the name-to-id lookup in UIConfig.
 * Each registry test builds its own UIController: one fills it through Init and compares the whole
 * map, the other leaves Init out and registers by hand, so the duplicate it makes is the only one.
 * Failed lookups and refused registrations show up as captured log errors, not exceptions.
 */
using Tuvix.Tests.Core;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class UIControllerTests
{
    [Fact]
    public void The_views_are_registered_under_their_ids_on_the_panel_layer_and_the_debug_panel_above()
    {
        var c = new UIController();
        c.Init();
        (int Id, string Name)[] table =
        [
            (1, "UIHomePage"), (2, "UIGamePage"), (3, "UIAddPropItemPage"), (4, "UIAddSlotPage"), (5, "UIRevivePage"),
            (6, "UISettlementPage"), (7, "UIFailPage"), (8, "UISettingPage"), (1000, "UIGMPage"), (1001, "UITipsPage"),
            (1002, "UIGuidePage"), (2001, "UIGalleryPage"), (2101, "UILoadingPage"), (2102, "UILoadingScenePage"), (2103, "UIRewardPage"),
        ];
        // Ours above 2000: the shop, and the desktop's advert card and store confirmation on the top layer.
        Assert.Equal(table.Select(t => t.Id).Concat([2002, 2003, 2004]).Order(), c.uiMap.Keys);
        Assert.Equal(["UIShopPage", "UIAdvertPage", "UIStorePage"], new[] { 2002, 2003, 2004 }.Select(id => c.GetUIData(id)!.ClassName));
        Assert.Equal([LayerType.Panel, LayerType.Loading, LayerType.Loading], new[] { 2002, 2003, 2004 }.Select(id => c.GetUIData(id)!.LayerType));
        foreach (var (id, name) in table)
        {
            var d = c.GetUIData(id)!;
            Assert.Equal(name, d.ClassName);
            Assert.Equal("Assets/Adr/UI/Views/" + name + ".json", d.TemplatePath);
            var layer = name == "UIGMPage" ? LayerType.Loading : LayerType.Panel;
            Assert.Equal((PopupType.None, layer, false, false, false), (d.PopupType, d.LayerType, d.IsDestroy, d.IsDarkRect, d.IsSync));
        }
    }

    /// <summary>
    /// Matching is exact in case and whitespace, and 0 stands for "no such view": a trailing space
    /// is enough to turn 1 into 0, and null gives 0 without throwing.
    /// </summary>
    [Theory]
    [InlineData("UIHomePage", 1)]
    [InlineData("uihomepage", 0)]
    [InlineData("UIHomePage ", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Ids_match_names_exactly(string? name, int id) => Assert.Equal(id, UIConfig.GetId(name));

    [Fact]
    public void A_duplicate_keeps_the_first_and_an_unknown_id_is_logged()
    {
        using var log = new LogCapture();
        var c = new UIController();
        var first = new UIData("UIHomePage", "a", PopupType.MinToMax, LayerType.Sole, true, true, true);
        c.Register(first);
        c.Register(new UIData("UIHomePage", "b"));
        Assert.Same(first, c.GetUIData(1));
        // Id 0 is what GetId returns for an unknown name, so looking it up must give null and add
        // the second of the two errors expected below.
        Assert.Null(c.GetUIData(0));
        Assert.Equal(["Error Same ID = 1", "Error None ID = 0"], log.Errors);
        var empty = new UIData();
        Assert.Equal((0, "", PopupType.None, LayerType.Scene), (empty.ID, empty.ClassName, empty.PopupType, empty.LayerType));
    }
}
