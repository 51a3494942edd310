/*
 * RefreshData drives the list: its first call measures a cell, and each call then resizes the
 * content for the whole data set, brings the live items to the needed number and lays them out.
 * Scrolling only bumps oldIdx; a timer started by RefreshData compares it with newIdx and runs
 * Layout when they differ. Data index d is shown by slot d modulo the live item count, so a small
 * scroll redraws only the slots whose index changed. Spare items wait inactive in itemPool.
 */
using System.Numerics;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>
/// A scroll view that keeps only the visible items alive and moves them as the content scrolls:
/// a horizontal list, a vertical list or a grid.
/// </summary>
public class AVirtualScrollView : ScrollRect
{
    public const float RefreshInterval = 0.05f;

    /// <summary>Template key of the item object.</summary>
    public string ItemRenderer = "";

    public int verticalCount;
    public int horizontalCount;
    public float itemW;
    public float itemH;
    public Vector2 startPos;
    public Vector2 offsetContentPos;
    public LayoutGroup? contentLayout;
    public int LayoutGroupType;
    public int oldIdx;
    public int newIdx;
    public List<GameObject> itemPool = new();
    public List<GameObject> itemList = new();
    public List<IAItemRenderer> itemRendererList = new();
    public object?[]? datas;

    private Vector2 _itemSize;
    private Vector2 _itemPivot;
    private bool _ready;
    private Action? _refresh;

    public bool IsGridVerticalStart => contentLayout is GridLayoutGroup { StartAxis: GridAxis.Vertical };

    public IReadOnlyList<GameObject> Items => itemList;

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(OnScrolled);
    }

    private void OnScrolled(Vector2 _) => oldIdx++;

    /// <summary>Measures the cells and the room for them; runs on the first data, once the view is laid out on its layer.</summary>
    private void Setup()
    {
        if (_ready || Content == null)
            return;
        itemPool = new();
        itemList = new();
        itemRendererList = new();
        contentLayout = Content.GameObject.GetComponent<LayoutGroup>();
        // Layout places the items itself, and an enabled group would move them again; the disabled
        // group is still read for spacing, padding and start axis.
        if (contentLayout != null)
            contentLayout.Enabled = false;
        RectTransform? own = GetComponent<RectTransform>();
        RectTransform? viewport = Viewport ?? own;
        Vector2 vsize = viewport?.Rect.Size ?? Vector2.Zero;
        // The content position at which nothing is scrolled, for a viewport pivot in the centre
        // and a content pivot on the leading edge: a viewport 400 wide gives x = -200.
        offsetContentPos = new Vector2(-vsize.X * 0.5f, vsize.Y * 0.5f);

        // One item made now gives the cell size; it waits in the pool.
        GameObject probe = Templates.Instantiate(ItemRenderer, null);
        RectTransform? pr = probe.GetComponent<RectTransform>();
        _itemSize = pr?.Rect.Size ?? Vector2.One;
        _itemPivot = pr?.Pivot ?? new Vector2(0.5f);
        probe.SetActive(false);
        itemPool.Add(probe);

        if (contentLayout is GridLayoutGroup grid)
        {
            LayoutGroupType = 2;
            itemW = _itemSize.X + grid.Spacing.X;
            itemH = _itemSize.Y + grid.Spacing.Y;
        }
        else if (Horizontal)
        {
            LayoutGroupType = 0;
            itemW = _itemSize.X + Spacing(contentLayout);
            itemH = _itemSize.Y;
        }
        else
        {
            LayoutGroupType = 1;
            itemW = _itemSize.X;
            itemH = _itemSize.Y + Spacing(contentLayout);
        }
        // The counts below and Layout divide by these, so a cell without size must not leave zero.
        itemW = MathF.Max(itemW, 1f);
        itemH = MathF.Max(itemH, 1f);
        Vector2 room = own?.Rect.Size ?? vsize;
        // The extra cell covers items cut at both ends: room 400 and itemW 110 give ceil(3.64) + 1
        // = 5.
        horizontalCount = (int)MathF.Ceiling(room.X / itemW) + 1;
        verticalCount = (int)MathF.Ceiling(room.Y / itemH) + 1;
        // Across its scroll direction a grid takes whole cells only, 400 / 110 giving 3, and at
        // least one, because Layout divides by this count.
        if (LayoutGroupType == 2)
        {
            if (IsGridVerticalStart)
                verticalCount = Math.Max(1, (int)MathF.Floor(room.Y / itemH));
            else
                horizontalCount = Math.Max(1, (int)MathF.Floor(room.X / itemW));
        }
        _ready = true;
    }

    private static float Spacing(LayoutGroup? g) => g is LinearLayoutGroup h ? h.Spacing : 0;

    /// <summary>
    /// Copies the list, so later changes to it show only after another call; null leaves the
    /// current items as they are.
    /// </summary>
    public void RefreshData<T>(IReadOnlyList<T>? list)
    {
        if (list == null)
            return;
        var boxed = new object?[list.Count];
        for (int i = 0; i < boxed.Length; i++)
            boxed[i] = list[i];
        RefreshData(boxed);
    }

    /// <summary>
    /// Null is ignored, while an empty array sends the live items to the pool. The array is kept by
    /// reference and read again as slots are reused. The steps build on each other: cell size,
    /// content size, items, positions.
    /// </summary>
    public void RefreshData(object?[]? ds)
    {
        if (ds == null)
            return;
        Setup();
        oldIdx = 1;
        datas = ds;
        SizeContent();
        AdjustItems();
        // Forced, because new data may belong in a slot whose position has not changed.
        Layout(force: true);
        _refresh ??= RefreshView;
        TimerManager.Instance.Register(RefreshInterval, ObjectIds.Of(this), _refresh, loop: true);
    }

    private void SizeContent()
    {
        int n = datas!.Length;
        LayoutPadding pad = contentLayout?.Padding ?? default;
        Vector2 size = Content!.Rect.Size;
        switch (LayoutGroupType)
        {
            case 0:
                size.X = itemW * n + pad.Left + pad.Right;
                break;
            case 1:
                size.Y = itemH * n + pad.Top + pad.Bottom;
                break;
            default:
                // Columns or rows are rounded up: 10 data in 3 columns need 4 rows, so itemH 110
                // gives 440 plus padding.
                if (IsGridVerticalStart)
                    size.X = MathF.Ceiling(n / (float)verticalCount) * itemW + pad.Left + pad.Right;
                else
                    size.Y = MathF.Ceiling(n / (float)horizontalCount) * itemH + pad.Top + pad.Bottom;
                break;
        }
        if (size.X != Content.Rect.Width)
            Content.SetSizeWithCurrentAnchors(0, size.X);
        if (size.Y != Content.Rect.Height)
            Content.SetSizeWithCurrentAnchors(1, size.Y);
        // Cell 0 relative to the content's centre: item width 100, pivot 0.5, left padding 10 and
        // content width 1000 give x = 50 + 10 - 500 = -440.
        startPos = new Vector2(
            _itemSize.X * _itemPivot.X + pad.Left - size.X * 0.5f,
            size.Y * 0.5f - (_itemSize.Y * _itemPivot.Y + pad.Top));
    }

    private int Wanted => LayoutGroupType switch
    {
        0 => horizontalCount,
        1 => verticalCount,
        _ => horizontalCount * verticalCount,
    };

    /// <summary>
    /// Keeps as many items as there are data or visible cells, whichever is less: 3 data and 15
    /// cells keep 3 items.
    /// </summary>
    private void AdjustItems()
    {
        int k = Math.Min(datas!.Length, Wanted);
        while (itemList.Count < k)
        {
            GameObject go;
            itemPool.RemoveAll(static p => p.IsDestroyed);
            if (itemPool.Count > 0)
            {
                go = itemPool[0];
                itemPool.RemoveAt(0);
            }
            else
            {
                go = Templates.Instantiate(ItemRenderer, null);
            }
            go.Transform.SetParent(Content!.Transform, false);
            go.Transform.SetAsLastSibling();
            go.SetActive(true);
            IAItemRenderer? renderer = go.GetComponent<IAItemRenderer>();
            if (renderer == null)
            {
                Tuvix.Engine.Core.Debug.LogError($"AVirtualScrollView '{Name}': the item '{ItemRenderer}' has no item renderer.");
                GameObject.Destroy(go);
                // Going on would loop for ever, since the list did not grow; Layout works with the
                // items made so far.
                return;
            }
            itemList.Add(go);
            itemRendererList.Add(renderer);
        }
        while (itemList.Count > k)
        {
            int last = itemList.Count - 1;
            GameObject go = itemList[last];
            itemList.RemoveAt(last);
            itemRendererList.RemoveAt(last);
            go.SetActive(false);
            go.Transform.SetParent(null, false);
            itemPool.Add(go);
        }
    }

    public void RefreshView()
    {
        if (oldIdx == newIdx)
            return;
        // Restarting keeps the counter from overflowing; newIdx follows it, since only a
        // difference between the two matters.
        if (oldIdx > 9_999_999)
            oldIdx = 1;
        newIdx = oldIdx;
        Layout(force: false);
    }

    private void Layout(bool force)
    {
        if (datas == null || Content == null)
            return;
        int s = itemList.Count;
        if (s == 0)
            return;
        int n = datas.Length;
        Vector2 c = ContentLocalPosition();
        Vector2 size = Content.Rect.Size;
        float a = size.X, b = size.Y;
        bool gridVertical = IsGridVerticalStart;
        int first;
        int visible;
        switch (LayoutGroupType)
        {
            case 0:
                // Counts the whole cells scrolled past: offset -200, content x -450 and itemW 100
                // give floor(250 / 100) = 2. Content pulled beyond its start gives 0.
                first = c.X > offsetContentPos.X ? 0 : (int)MathF.Floor(MathF.Abs(c.X - offsetContentPos.X) / itemW);
                visible = horizontalCount;
                break;
            case 1:
                first = c.Y < offsetContentPos.Y ? 0 : (int)MathF.Floor((c.Y - offsetContentPos.Y) / itemH);
                visible = verticalCount;
                break;
            default:
                visible = horizontalCount * verticalCount;
                if (gridVertical)
                    first = c.X > offsetContentPos.X ? 0 : verticalCount * (int)MathF.Floor(MathF.Abs(c.X - offsetContentPos.X) / itemW);
                else
                    first = c.Y < offsetContentPos.Y ? 0 : horizontalCount * (int)MathF.Floor((c.Y - offsetContentPos.Y) / itemH);
                break;
        }
        first = Math.Clamp(first, 0, n);
        // Near the end the window is pulled back so that it stays full: 20 data, 6 visible and
        // first 17 start at 14.
        int start = n >= first + visible ? first : Math.Max(0, n - visible);
        for (int i = 0; i < s; i++)
        {
            int d = start + i;
            if (d >= n)
                break;
            // With 5 items, a window moving from 0-4 to 1-5 puts index 5 into slot 0, while 1 to 4
            // keep their slots and positions.
            int slot = d % s;
            Transform t = itemList[slot].Transform;
            Vector2 cur = new(t.LocalPosition.X, t.LocalPosition.Y);
            Vector2 pos = cur;
            switch (LayoutGroupType)
            {
                case 0:
                    // Half the width cancels the half subtracted in startPos, so x counts from the
                    // content's left edge: 500 - 440 + 110 * 3 = 390 for index 3.
                    pos.X = a * 0.5f + startPos.X + itemW * d;
                    break;
                case 1:
                    pos.Y = startPos.Y - itemH * d - b * 0.5f;
                    break;
                default:
                    if (gridVertical)
                    {
                        pos.X = a * 0.5f + startPos.X + itemW * (d / verticalCount);
                        pos.Y = startPos.Y - itemH * (d % verticalCount);
                    }
                    else
                    {
                        pos.X = startPos.X + itemW * (d % horizontalCount);
                        pos.Y = startPos.Y - itemH * (d / horizontalCount) - b * 0.5f;
                    }
                    break;
            }
            // An unchanged position means the slot still shows the same index, so the redraw that
            // writing SubData can trigger is saved.
            if (!force && pos == cur)
                continue;
            t.LocalPosition = new Vector3(pos, 0f);
            itemRendererList[slot].SubData = datas[d];
        }
    }

    /// <summary>
    /// Pooled items have no parent, so they are destroyed here explicitly. _ready stays set, and a
    /// later RefreshData builds new items from the cell size already measured.
    /// </summary>
    public void DestroyChild()
    {
        foreach (GameObject go in itemPool.Concat(itemList))
            GameObject.Destroy(go);
        itemPool.Clear();
        itemList.Clear();
        itemRendererList.Clear();
    }

    protected override void OnDestroy()
    {
        OnValueChanged.RemoveListener(OnScrolled);
        TimerManager.Instance.UnRegister(ObjectIds.Of(this));
        DestroyChild();
        base.OnDestroy();
    }

    /// <summary>The content's pivot relative to the viewport's pivot.</summary>
    private Vector2 ContentLocalPosition() => Content == null ? Vector2.Zero : new Vector2(Content.Transform.LocalPosition.X, Content.Transform.LocalPosition.Y);
}
