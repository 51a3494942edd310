/*
 * Opens the gallery page through UIManager and uses its controls as a player would, checking
 * texts, red dots, the virtual list, language switching and the hold button. Tests start from
 * Open, which waits for the asynchronous view, and then fetch controls by name. The page works
 * with shared managers for language and red dots, so the ViewScope surrounds each test.
 */
using System.Numerics;
using Tuvix.Config;
using Tuvix.Engine.UI;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class GalleryTests : IDisposable
{
    private readonly ViewScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Showing the view only starts the load. Settle runs until the view is reported as shown, and
    /// if that fails the logged errors become the failure message. Two more frames pass before the
    /// page is handed out.
    /// </summary>
    private UIGalleryPage Open()
    {
        UIManager.Instance.ShowViewAsync(UIConfig.UIGalleryPage, null, null);
        Assert.True(_s.Settle(() => UIManager.Instance.IsShowView(UIConfig.UIGalleryPage)), string.Join("\n", _s.Log.Errors));
        _s.Host.Step(2);
        return (UIGalleryPage)UIManager.Instance.GetView(UIConfig.UIGalleryPage)!;
    }

    [Fact]
    public void The_gallery_opens_with_every_control_and_a_list_of_100()
    {
        var page = Open();
        Assert.Empty(_s.Log.Errors);
        Assert.DoesNotContain(_s.Log.Warnings, w => w.Contains("text id", StringComparison.Ordinal));
        Assert.Equal(2001, page.UiData.ID);
        foreach (string name in UIGalleryPage.Children.Keys)
            Assert.True(page.UiComponents.ContainsKey(name), name);

        var list = page.GetUIComponent<AVirtualScrollView>("List")!;
        Assert.Equal(UIGalleryPage.ListLength, list.datas!.Length);
        int alive = list.Items.Count;
        // The list is virtual: only 3 to 6 row objects exist, however long its data is.
        Assert.InRange(alive, 3, 6);
        Assert.Equal("控件一览", page.GetUIComponent<AText>("Title")!.Value);
        Assert.Equal("第1关", list.Items[0].Transform.Find("Label")!.GameObject.GetComponent<AText>()!.Value);
        Assert.True(RedDotManager.Instance.IsActive(1), "the child dot lights the header's dot");
        // Text too long for its box is cut and ends in three dots.
        Assert.EndsWith("...", page.GetUIComponent<AText>("LongText")!.Value);
    }

    [Fact]
    public void The_language_toggle_switches_every_text()
    {
        var page = Open();
        var eng = page.GetUIComponent<AToggle>("LangEng")!;
        var rt = eng.GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their average is the centre of the toggle,
        // wherever the layout has put it.
        var at = (corners[0] + corners[2]) / 2;
        // The hit is checked before the tap, so that a covered toggle fails with the name of
        // whatever lies on top and not with a wrong language later.
        Assert.True(UiSystem.Raycast(at) is { } hit && hit.Transform.IsChildOf(eng.Transform), $"at {at} the pointer hits {UiSystem.Raycast(at)?.Transform.Name}; corners {corners[0]} {corners[2]}");
        _s.Host.Pointer.Tap(at);
        _s.Host.Step();
        Assert.Equal(2, LanguageManager.LanguageId);
        Assert.Equal("UI Gallery", page.GetUIComponent<AText>("Title")!.Value);
        var list = page.GetUIComponent<AVirtualScrollView>("List")!;
        Assert.Equal(UIGalleryPage.ListLength, list.datas!.Length);
        // Rows that already exist must be translated as well, not just the ones created after the
        // switch.
        Assert.Equal("Level 1", list.Items[0].Transform.Find("Label")!.GameObject.GetComponent<AText>()!.Value);
    }

    [Fact]
    public void The_pooled_booster_list_carries_the_child_red_dot()
    {
        var page = Open();
        var boosters = page.GetUIComponent<AItemList>("Boosters")!;
        Assert.Equal(3, boosters.Items.Count);
        // The dot objects are collected once and checked again after the tap, so the list has to
        // update its items in place.
        var dots = boosters.Items.Select(i => ((UIGalleryBooster)i).Transform.Find("Dot")!.GameObject).ToList();
        Assert.Equal([true, false, false], dots.Select(d => d.ActiveSelf));
        var header = page.Transform.FindDeep("Settings")!.Find("Dot")!.GameObject;
        Assert.True(header.ActiveSelf);

        // The first booster holds the only lit child dot. Tapping it puts out dot 2 and with it
        // the header's dot; tapping it again lights both levels.
        boosters.SetDefaultItemTap(0);
        Assert.False(RedDotManager.Instance.IsActive(2));
        Assert.False(dots[0].ActiveSelf);
        Assert.False(header.ActiveSelf, "the parent dot goes out with its only lit child");
        boosters.SetDefaultItemTap(boosters.Items[0].SubData);
        Assert.True(header.ActiveSelf);
    }

    [Fact]
    public void Holding_the_plus_button_counts_up()
    {
        var page = Open();
        var hold = page.GetUIComponent<AButton>("BtnHold")!;
        Span<Vector2> corners = stackalloc Vector2[4];
        hold.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        _s.Host.Pointer.Press(centre);
        // The button repeats while it is held. The count after 0.55 seconds is given as a range,
        // because the exact number depends on how the frames fall.
        _s.Host.Seconds(0.55f);
        _s.Host.Pointer.Release(centre);
        Assert.InRange(page.HoldCount, 5, 7);
        Assert.Equal(page.HoldCount.ToString(System.Globalization.CultureInfo.InvariantCulture), page.GetUIComponent<AText>("HoldCount")!.Value);
    }
}
