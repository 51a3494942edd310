/*
 * Shows an array as child item objects, one per element, and reuses surplus objects through a
 * pool. RefreshData stores the array and calls RefreshView, which grows or shrinks itemGoList to
 * the array's length, then writes each element to SubData and binds the taps. An item is either in
 * itemGoList, active and parented here, or in itemGoPool, inactive and detached. SetItemTap has to
 * come before the refresh, because items are bound only while cb is set.
 */
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>A pooled list of item objects, each showing one element of a data array through its item renderer.</summary>
public class AItemList : AComponent
{
    /// <summary>Template key of the item object (its root carries an <see cref="IAItemRenderer"/>).</summary>
    public string itemGo = "";

    public List<IAItemRenderer>? itemGoPool;
    public List<IAItemRenderer>? itemGoList;
    public object?[]? datas;
    public Action<IAItemRenderer>? cb;

    public IReadOnlyList<IAItemRenderer> Items => itemGoList ?? [];

    public IReadOnlyList<IAItemRenderer> Pool => itemGoPool ?? [];

    public override void InitEvent()
    {
        itemGoPool ??= new List<IAItemRenderer>();
        itemGoList ??= new List<IAItemRenderer>();
    }

    public void RefreshData(object?[]? ds)
    {
        if (ds == null)
            return;
        datas = ds;
        itemGoPool ??= new List<IAItemRenderer>();
        itemGoList ??= new List<IAItemRenderer>();
        RefreshView();
    }

    public void RefreshData<T>(IReadOnlyList<T>? list)
    {
        if (list == null)
            return;
        var boxed = new object?[list.Count];
        for (int i = 0; i < boxed.Length; i++)
            boxed[i] = list[i];
        RefreshData(boxed);
    }

    public void RefreshView()
    {
        if (datas == null || itemGoList == null || itemGoPool == null)
            return;
        int n = datas.Length;
        while (itemGoList.Count < n)
        {
            IAItemRenderer? item = GetItem();
            // GetItem has logged the broken template; items made so far stay listed, but none gets
            // data in this pass.
            if (item == null)
                return;
            itemGoList.Add(item);
        }
        // Surplus items leave from the end: with 5 items and 3 elements, those at 3 and 4 are
        // detached into the pool, then RemoveRange cuts them from the list.
        for (int i = n; i < itemGoList.Count; i++)
        {
            var go = ((Component)itemGoList[i]).GameObject;
            go.SetActive(false);
            go.Transform.SetParent(null, false);
            itemGoPool.Add(itemGoList[i]);
        }
        if (itemGoList.Count > n)
            itemGoList.RemoveRange(n, itemGoList.Count - n);

        // Looked up on the list's own object; without it, toggles get no tap binding.
        ToggleGroup? group = GameObject.GetComponent<ToggleGroup>();
        for (int i = 0; i < n; i++)
        {
            IAItemRenderer renderer = itemGoList[i];
            renderer.SubData = datas[i];
            if (cb == null)
                continue;
            var go = ((Component)renderer).GameObject;
            if (go.GetComponent<AButton>() is { } button)
            {
                // The renderer is passed, not its data, so the callback can read whatever SubData
                // the item shows when tapped. Binding replaces the former callback, so repeated
                // refreshes do not stack up.
                button.SetClickCallback(OnTap, renderer);
            }
            else if (go.GetComponent<AToggle>() is { } toggle && group != null)
            {
                toggle.Group = group;
                toggle.SetClickCallback(OnTap, renderer);
            }
        }
    }

    private IAItemRenderer? GetItem()
    {
        IAItemRenderer? item;
        // A pooled object lost with its scene is dropped.
        itemGoPool!.RemoveAll(static p => ((Component)p).IsDestroyed);
        if (itemGoPool.Count > 0)
        {
            item = itemGoPool[0];
            itemGoPool.RemoveAt(0);
        }
        else
        {
            GameObject go = Templates.Instantiate(itemGo, Transform);
            item = go.GetComponent<IAItemRenderer>();
            if (item == null)
            {
                Tuvix.Engine.Core.Debug.LogError($"AItemList '{Name}': the item '{itemGo}' has no item renderer.");
                GameObject.Destroy(go);
                return null;
            }
        }
        var obj = ((Component)item).GameObject;
        obj.SetActive(true);
        obj.Transform.SetParent(Transform, false);
        // A reused item goes behind the others, so the child order follows itemGoList.
        obj.Transform.SetAsLastSibling();
        return item;
    }

    private void OnTap(IAItemRenderer renderer) => cb?.Invoke(renderer);

    public void SetItemTap(Action<IAItemRenderer>? callback) => cb = callback;

    /// <summary>
    /// Finds the element by reference, so a boxed value matches only if it is the same box; an int
    /// argument picks the index overload instead.
    /// </summary>
    public void SetDefaultItemTap(object? data)
    {
        if (itemGoList == null)
            return;
        for (int i = 0; i < itemGoList.Count; i++)
        {
            if (ReferenceEquals(itemGoList[i].SubData, data))
            {
                SetDefaultItemTap(i);
                return;
            }
        }
    }

    public void SetDefaultItemTap(int idx)
    {
        if (itemGoList == null || idx < 0 || idx >= itemGoList.Count)
            return;
        var go = ((Component)itemGoList[idx]).GameObject;
        // A button gives its full click feedback here, while a toggle is switched on without
        // sound.
        go.GetComponent<AButton>()?.TouchCallback();
        go.GetComponent<AToggle>()?.TouchCallback();
    }

    /// <summary>
    /// The lists themselves are kept, so a later RefreshData can build the items anew.
    /// </summary>
    public void DestroyChild()
    {
        foreach (IAItemRenderer item in (itemGoPool ?? []).Concat(itemGoList ?? []))
            GameObject.Destroy(((Component)item).GameObject);
        datas = null;
        itemGoPool?.Clear();
        itemGoList?.Clear();
    }

    public override void DestroyView()
    {
        // Pooled items are detached: they would outlive the list.
        foreach (IAItemRenderer item in itemGoPool ?? [])
            GameObject.Destroy(((Component)item).GameObject);
        // Null lists make RefreshView and SetDefaultItemTap return early if they are still called.
        itemGoPool = null;
        itemGoList = null;
        cb = null;
    }
}
