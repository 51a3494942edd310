using System.Collections.Immutable;
using Tuvix.Core;

namespace Tuvix.UI;

/// <summary>
/// The notification-badge tree: a dot is lit when its own flag is set or any child is lit, and every
/// badge showing a dot is visible exactly while it is lit.
/// </summary>
public sealed class RedDotManager : Singleton<RedDotManager>
{
    /// <summary>The built-in tree: dot 1 at the root, dots 2 and 3 (the daily puzzle) beneath it.</summary>
    public static readonly ImmutableArray<RedDotData> BuiltIn = [new(1, 0), new(2, 1), new(3, 1)];

    public Dictionary<int, List<int>> childDic = new();
    public Dictionary<int, int> parentDic = new();
    public Dictionary<int, bool> boolDic = new();
    public Dictionary<int, List<ARedDot>> cpDic = new();

    public RedDotManager() => InitRegister();

    public void Init()
    {
        childDic = new();
        parentDic = new();
        boolDic = new();
        cpDic = new();
        InitRegister();
    }

    private void InitRegister()
    {
        foreach (RedDotData data in BuiltIn)
            CreateRegister(data);
    }

    public void CreateRegister(RedDotData data)
    {
        if (data.ParentID == 0)
            return;
        parentDic[data.ID] = data.ParentID;
        if (!childDic.TryGetValue(data.ParentID, out List<int>? children))
            childDic[data.ParentID] = children = new List<int>();
        children.Add(data.ID);
    }

    public bool IsActive(int id) => id != 0 && IsLit(id, 0);

    private bool IsLit(int id, int depth)
    {
        if (boolDic.TryGetValue(id, out bool own) && own)
            return true;
        // A malformed tree with a cycle must not recurse for ever.
        if (depth > 64 || !childDic.TryGetValue(id, out List<int>? children))
            return false;
        foreach (int child in children)
        {
            if (IsLit(child, depth + 1))
                return true;
        }
        return false;
    }

    public void SetAcive(int id, bool show)
    {
        if (id == 0)
            return;
        if (boolDic.GetValueOrDefault(id) == show)
            return;
        boolDic[id] = show;
        RefreshRedDot(id);
    }

    public void RefreshRedDot(int id)
    {
        int guard = 0;
        for (int dot = id; dot != 0 && guard++ < 64;)
        {
            bool lit = IsActive(dot);
            if (cpDic.TryGetValue(dot, out List<ARedDot>? badges))
            {
                foreach (ARedDot badge in badges.ToArray())
                    badge.Show(lit);
            }
            if (!parentDic.TryGetValue(dot, out dot))
                break;
        }
    }

    public void Register(int id, ARedDot badge)
    {
        if (id == 0)
            return;
        if (!cpDic.TryGetValue(id, out List<ARedDot>? badges))
            cpDic[id] = badges = new List<ARedDot>();
        badges.Remove(badge);
        badges.Add(badge);
        RefreshRedDot(id);
    }

    public void UnRegister(int id, ARedDot badge)
    {
        if (cpDic.TryGetValue(id, out List<ARedDot>? badges))
            badges.Remove(badge);
    }
}
