/*
 * Checks the colour table, the symbol meshes and the lookups that MonoCinfig offers over its
 * configured lists. The table and mesh tests need no scene, while the lookup tests create a
 * MonoCinfig inside a headless host. One of them leaves it unconfigured to pin down the fallbacks;
 * the other fills it through BoardScene.Configure first.
 */
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Content;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Xunit;

namespace Tuvix.Tests.Scene;

public sealed class ColorTableTests
{
    [Fact]
    public void Every_colour_has_one_row_with_materials_and_its_own_symbol()
    {
        var rows = ColorTable.Build();
        // Both sides are sorted, so row order is free, but a missing or doubled colour makes the
        // sequences differ.
        Assert.Equal(Enum.GetValues<ColorType>().OrderBy(c => c), rows.Select(r => r.ColorType).OrderBy(c => c));
        // None needs materials like the other rows, but is left out of the symbol and distance
        // checks.
        var people = rows.Where(r => r.ColorType != ColorType.None).ToList();
        Assert.Equal(8, people.Select(r => r.Symbol).Distinct().Count());
        Assert.DoesNotContain(people, r => r.Symbol == ColorSymbol.None);
        foreach (var r in rows)
        {
            Assert.NotNull(r.人不可以移动的材质);
            Assert.NotNull(r.人可以移动的材质);
            Assert.NotNull(r.汽车材质1);
            Assert.NotNull(r.汽车材质2);
            Assert.NotNull(r.汽车材质3);
            Assert.NotNull(r.等待区材质1);
            Assert.NotNull(r.等待区材质2);
        }
        // Clearly distinct: every pair of person colours lies far apart in RGB.
        for (int i = 0; i < people.Count; i++)
        {
            for (int j = i + 1; j < people.Count; j++)
            {
                var a = people[i].Color;
                var b = people[j].Color;
                // Straight-line distance over the three channels. A gap of 0.2 in each gives about
                // 0.35 and passes; 0.1 in each gives about 0.17 and fails.
                float d = MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
                Assert.True(d > 0.3f, $"{people[i].ColorType} and {people[j].ColorType} are too close ({d:F2})");
            }
        }
    }

    [Theory]
    [InlineData(ColorSymbol.Circle)]
    [InlineData(ColorSymbol.Square)]
    [InlineData(ColorSymbol.Triangle)]
    [InlineData(ColorSymbol.Star)]
    [InlineData(ColorSymbol.Diamond)]
    [InlineData(ColorSymbol.Cross)]
    [InlineData(ColorSymbol.Heart)]
    [InlineData(ColorSymbol.Ring)]
    public void Symbol_meshes_are_flat_and_fit_a_unit(ColorSymbol symbol)
    {
        var mesh = SymbolMeshes.Get(symbol);
        Assert.NotEmpty(mesh.Triangles);
        Assert.All(mesh.Vertices, v =>
        {
            Assert.Equal(0f, v.Y);
            Assert.InRange(v.X, -0.6f, 0.6f);
            Assert.InRange(v.Z, -0.6f, 0.6f);
        });
        // The same instance comes back on each request, so a change to a returned mesh would show
        // for every user of that symbol.
        Assert.Same(mesh, SymbolMeshes.Get(symbol));
    }

    [Fact]
    public void Missing_colours_fall_back_to_white_and_an_empty_row()
    {
        using var host = new HeadlessHost();
        var config = new GameObject("cfg").AddComponent<MonoCinfig>();
        Assert.Equal(Color.White, config.GetCarAndPersonColorByType(ColorType.红));
        // An unknown colour yields an empty row, not null. Its Color is the default value, whereas
        // the direct colour lookup above answers white.
        var row = config.GetCPColorCfgByType(ColorType.红);
        Assert.Equal(ColorType.None, row.ColorType);
        Assert.Null(row.人不可以移动的材质);
        Assert.Equal(default, row.Color);
    }

    [Fact]
    public void Bus_and_placement_templates_are_found_by_name_and_kind()
    {
        using var host = new HeadlessHost();
        var config = new GameObject("cfg").AddComponent<MonoCinfig>();
        BoardScene.Configure(config);
        config.BusTemplateList.Add(new ActorTemplate("bus/7", "Bus_7"));
        // The seat count picks the template by its name: 7 seats finds Bus_7, and 5 finds nothing
        // and gives null.
        Assert.Equal("bus/7", config.GetBusTemplateByCartData(new CarData(ColorType.红, 7))!.Key);
        Assert.Null(config.GetBusTemplateByCartData(new CarData(ColorType.红, 5)));
        foreach (var kind in Enum.GetValues<PlaceMentType>())
        {
            Assert.Equal(kind, config.GetPlaceMentTemplateInGame(kind)!.PlaceMentData!.PlaceMentType);
            // The second argument of Key selects the editor variant of a placement; the game
            // variant uses false.
            Assert.Equal(PlaceMentTemplates.Key(kind, true), config.GetPlaceMentByTypeInEditor(kind)!.Key);
        }
    }
}
