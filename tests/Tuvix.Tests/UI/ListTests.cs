/*
 * Checks the pooled item list and the virtual scroll list with rows that are built in code. The
 * constructor registers a row template under RowKey, and both lists make their rows by that key.
 * ViewScope supplies the host that the tests step and whose pointer they drag. The template
 * registry outlives a single test, so Dispose removes the key again.
 */
using System.Numerics;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class ListTests : IDisposable
{
    /// <summary>A row that remembers what it shows.</summary>
    public sealed class Row : AItemRenderer<int>
    {
        /// <summary>
        /// Counts the DataChange calls on this row; the value shown is read from Data instead.
        /// </summary>
        public int Changes;

        public override void DataChange() => Changes++;
    }

    private const string RowKey = "test/list-row";
    private readonly ViewScope _s = new();

    /// <summary>
    /// The field initializer has already created the ViewScope when this body runs. The parent may
    /// be null, in which case the row is built without one. The fixed height of 100 is what the
    /// scroll positions below are reckoned from.
    /// </summary>
    public ListTests() =>
        Templates.Register(RowKey, parent =>
        {
            var rt = Ui.CreateNode("Row", parent?.GameObject.GetComponent<RectTransform>(), new Vector2(500, 100));
            rt.Add<Image>();
            rt.Add<AButton>();
            rt.GameObject.AddComponent<Row>();
            return rt.GameObject;
        });

    public void Dispose()
    {
        Templates.Unregister(RowKey);
        _s.Dispose();
    }

    [Fact]
    public void An_item_list_pools_what_it_no_longer_needs_and_reuses_it()
    {
        var canvas = Ui.CreateCanvas("ListCanvas");
        var list = Ui.CreateStretched("List", canvas.RectTransform).GameObject.AddComponent<AItemList>();
        list.itemGo = RowKey;
        IAItemRenderer? tapped = null;
        list.SetItemTap(r => tapped = r);
        list.RefreshData(Enumerable.Range(0, 8).ToList());
        Assert.Equal(8, list.Items.Count);
        var first = list.Items.ToArray();

        // Shrinking from 8 to 5 must put 3 rows in the pool and take them out of the list's
        // children, while the 5 that stay get the new data.
        list.RefreshData(Enumerable.Range(10, 5).ToList());
        Assert.Equal(5, list.Items.Count);
        Assert.Equal(3, list.Pool.Count);
        Assert.Equal(5, list.Transform.ChildCount);
        Assert.Equal([10, 11, 12, 13, 14], list.Items.Select(i => (int)i.SubData!));

        list.RefreshData(Enumerable.Range(20, 8).ToList());
        Assert.Empty(list.Pool);
        // Compared as sets: the same eight rows must be back, in whatever order they left the
        // pool.
        Assert.Equal(first.ToHashSet(), list.Items.ToHashSet());
        Assert.Equal(8, list.Transform.ChildCount);

        list.SetDefaultItemTap(3);
        Assert.Same(list.Items[3], tapped);
        // An index past the end is ignored, so the last tapped row stays as it was.
        list.SetDefaultItemTap(99);
        Assert.Same(list.Items[3], tapped);
        // The cast picks the array overload. Null data leaves the current rows in place and does
        // not clear the list.
        list.RefreshData((object?[]?)null);
        Assert.Equal(8, list.Items.Count);

        list.DestroyChild();
        _s.Host.Step();
        Assert.Empty(list.Items);
        Assert.Equal(0, list.Transform.ChildCount);
    }

    /// <summary>
    /// Builds a scroll view 520 wide and as high as asked, centred on the canvas. It is inactive
    /// while it is being wired, so that it first becomes active with content, viewport and row key
    /// already set.
    /// </summary>
    private AVirtualScrollView VerticalList(float height, float spacing)
    {
        var canvas = Ui.CreateCanvas("ScrollCanvas");
        var viewRt = Ui.CreateNode("Scroll", canvas.RectTransform, new Vector2(520, height));
        viewRt.Add<Image>();
        viewRt.GameObject.SetActive(false);
        var view = viewRt.GameObject.AddComponent<AVirtualScrollView>();
        var viewport = Ui.CreateStretched("Viewport", viewRt);
        viewport.Add<RectMask>();
        var content = Ui.CreateNode("Content", viewport);
        // Anchored to the viewport's top edge with the pivot at the top, so the content grows
        // downwards and scrolling raises its y. The width stretches and the height starts at 100.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        content.Add<VerticalLayoutGroup>().Spacing = spacing;
        view.Content = content;
        view.Viewport = viewport;
        view.ItemRenderer = RowKey;
        viewRt.GameObject.SetActive(true);
        return view;
    }

    [Fact]
    public void A_vertical_virtual_list_keeps_one_row_more_than_fits_and_follows_the_drag()
    {
        // 600 high with 100-high rows: six rows fit, seven stay alive.
        var view = VerticalList(600, 0);
        var data = Enumerable.Range(0, 100).Select(i => (object?)i).ToArray();
        view.RefreshData(data);
        _s.Host.Step();
        Assert.Equal(7, view.Items.Count);
        Assert.Equal(7, view.Content!.Transform.ChildCount);
        Assert.Equal(100 * 100, view.Content.Rect.Height, 1);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Shown(view));
        // Rows hang below the content's top pivot, and the centre of row n is at -50 - 100 * n.
        Assert.Equal([-50f, -150f, -250f], view.Items.Take(3).Select(i => i.Transform.LocalPosition.Y));

        // Drag the content up by 1000 pixels (ten rows) in small steps.
        var p = new Vector2(360, 500);
        _s.Host.Pointer.Press(p);
        for (int i = 1; i <= 20; i++)
            _s.Host.Pointer.Move(p + new Vector2(0, 50 * i));
        Assert.True(view.IsDragging);
        _s.Host.Pointer.Release(p + new Vector2(0, 1000));
        // Let the inertia die down and the refresh timer catch up.
        _s.Host.Seconds(4f);
        float cy = view.Content.Transform.LocalPosition.Y;
        // At rest the content's y is 300, half the viewport's height, so this asks for at least
        // 500 pixels of scrolling.
        Assert.True(cy > 300 + 500, $"the content moved up only to {cy}");
        Assert.Equal(7, view.Items.Count);
        // Rows scrolled past the top: at cy = 1300 the offset is 1000, so rows 10 to 16 are alive.
        int top = (int)MathF.Floor((cy - 300) / 100);
        // Sorted first, because recycled rows need not stand in Items in data order.
        Assert.Equal(Enumerable.Range(top, 7), Shown(view).Order());
        foreach (var item in view.Items)
        {
            // Each row must sit at the place of the data it shows: row 10 at -50 - 1000 = -1050.
            int d = (int)((Row)item.GetComponent<IAItemRenderer>()!).Data;
            Assert.Equal(-50f - 100f * d, item.Transform.LocalPosition.Y, 2);
        }

        // Fewer elements than rows: one item per element, all from the front.
        view.RefreshData(data[..3]);
        Assert.Equal(3, view.Items.Count);
        Assert.Equal(300, view.Content.Rect.Height, 1);
    }

    private static List<int> Shown(AVirtualScrollView view) =>
        view.Items.Select(i => ((Row)i.GetComponent<IAItemRenderer>()!).Data).ToList();
}
