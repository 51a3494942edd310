using System.Globalization;
using Tuvix.Board;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;

namespace Tuvix.Traffic;

/// <summary>One waiting slot of the row: 16 standing points, one colour at a time.</summary>
public sealed class OneSlotContro : Behaviour
{
    public const int ManSlotCout = 16;

    /// <summary>Slots 1 to this one start unlocked; the others start locked.</summary>
    public const int UnlockedAtStart = 3;

    /// <summary>Distance to the slot's entry below which a coming person is given its own point.</summary>
    public const float ArriveDistance = 1.5f;

    public List<Point> points = new();
    public List<ManEntity> comingPeople = new();
    public Transform? PointsParent;

    /// <summary>The floor: material 0 from 等待区材质1, material 1 from 等待区材质2.</summary>
    public MeshRenderer? MeshRenderer;

    /// <summary>The floor's rim, drawn in the floor's second material.</summary>
    public List<MeshRenderer> rimRenderers = new();

    /// <summary>Free places, shown while unlocked.</summary>
    public TextLabel? numberText;

    /// <summary>The sign shown while locked.</summary>
    public Transform? Plus;

    /// <summary>The colour's symbol on the floor (hidden while the slot is empty).</summary>
    public MeshRenderer? symbolRenderer;

    /// <summary>Position in the row; slots above <see cref="UnlockedAtStart"/> start locked.</summary>
    public int Index = 1;

    public bool isLock;
    public List<ManEntity> temp = new();

    /// <summary>The door on the approach lane in front of the slot.</summary>
    public Transform? Entry;

    private int _shownCount;

    public int ManCount => GetOnPointsManCount() + comingPeople.Count;

    public int RemainingSeats => ManSlotCout - ManCount;

    public bool IsHasOnComingMan => comingPeople.Count > 0;

    public bool IsLock
    {
        get => isLock;
        set
        {
            isLock = value;
            UpdateLockShow();
        }
    }

    /// <summary>None while empty; else the first coming person's colour, else the first standing person's.</summary>
    public ColorType ColorType
    {
        get
        {
            if (ManCount == 0) return ColorType.None;
            if (comingPeople.Count > 0) return comingPeople[0].ManData.ColorType;
            foreach (var p in points)
            {
                if (p.ManEntity != null) return p.ManEntity.ManData.ColorType;
            }
            LogManager.LogError("为什么会走到这里 有异常！");
            return ColorType.None;
        }
    }

    protected override void Awake() => Bind();

    private void Bind()
    {
        PointsParent ??= Transform.Find("Points");
        Plus ??= Transform.Find("Plus");
        if (points.Count == 0 && PointsParent != null) SlotPoints.Collect(PointsParent, points);
    }

    public void Init()
    {
        Bind();
        comingPeople.Clear();
        foreach (var p in points) p.RemoveMan();
        isLock = Index > UnlockedAtStart;
        UpdateLockShow();
        UpdateShowByColor();
        UpdateNumber();
    }

    public bool CheckAddMan(ManEntity man)
    {
        if (isLock || ManCount > ManSlotCout - 1) return false;
        if (ManCount == 0) return true;
        foreach (var p in points)
        {
            if (ReferenceEquals(p.ManEntity, man)) return false;
        }
        return man.ManData.ColorType == ColorType;
    }

    /// <summary>Counts the person in and sends it walking toward the slot.</summary>
    public void AddMan(ManEntity man)
    {
        comingPeople.Add(man);
        WalkRoutes.ToEntry(man, Transform);
        UpdateShowByColor();
        UpdateNumber();
    }

    public void RemoveMan(ManEntity man)
    {
        comingPeople.Remove(man);
        foreach (var p in points)
        {
            if (ReferenceEquals(p.ManEntity, man))
            {
                p.RemoveMan();
                break;
            }
        }
        UpdateShowByColor();
        UpdateNumber();
    }

    /// <summary>Coming people in order, then standing people in point order; with <paramref name="IsClear"/> the slot lets them all go.</summary>
    public List<ManEntity> GetAllWaitBusMan(bool IsClear)
    {
        temp.Clear();
        temp.AddRange(comingPeople);
        foreach (var p in points)
        {
            if (p.ManEntity != null) temp.Add(p.ManEntity);
        }
        if (IsClear)
        {
            comingPeople.Clear();
            foreach (var p in points) p.RemoveMan();
            UpdateShowByColor();
            UpdateNumber();
        }
        return temp;
    }

    public bool IsHasWaitBusMan() => ManCount > 0;

    public int GetOnPointsManCount() => SlotPoints.Occupied(points);

    public Point? GetEmptySlot() => SlotPoints.FirstEmpty(points);

    /// <summary>True while some person is still on the way: to the slot, or from the slot node to its point.</summary>
    public bool IsWalkingIn()
    {
        if (comingPeople.Count > 0) return true;
        foreach (var p in points)
        {
            if (p.CheckMan) return true;
        }
        return false;
    }

    public void UpdateLockShow()
    {
        Bind();
        Plus?.GameObject.SetActive(isLock);
        numberText?.GameObject.SetActive(!isLock);
        if (isLock) symbolRenderer?.GameObject.SetActive(false);
    }

    public void UpdateShowByColor()
    {
        var config = MonoCinfig.Instance;
        if (config == null) return;
        var colorType = ColorType;
        var row = config.GetCPColorCfgByType(colorType);
        if (MeshRenderer != null)
        {
            var mats = MeshRenderer.Materials;
            if (mats.Length > 0 && row.等待区材质1 != null) mats[0] = row.等待区材质1;
            if (mats.Length > 1 && row.等待区材质2 != null) mats[1] = row.等待区材质2;
            if (mats.Length > 1)
            {
                foreach (var rim in rimRenderers) rim.Material = mats[1];
            }
        }
        if (row.等待区字体外描边材质球 != null && numberText != null) numberText.OutlineColor = row.等待区字体外描边材质球.Color;
        if (symbolRenderer != null)
        {
            bool show = !isLock && row.Symbol != ColorSymbol.None;
            symbolRenderer.GameObject.SetActive(show);
            if (show)
            {
                symbolRenderer.CustomMesh = SymbolMeshes.Get(row.Symbol);
                symbolRenderer.Color = row.SymbolColor;
            }
        }
    }

    public void UpdateNumber()
    {
        _shownCount = ManCount;
        if (numberText == null) return;
        numberText.Text = (ManSlotCout - ManCount).ToString(CultureInfo.InvariantCulture);
    }

    public void ClearAll()
    {
        comingPeople.Clear();
        foreach (var p in points) p.RemoveMan();
        UpdateShowByColor();
    }

    protected override void Update()
    {
        if (comingPeople.Count == 0)
        {
            // People taken off the points by others (boarding, boosters) change the count too.
            if (_shownCount != ManCount) Refresh();
            return;
        }
        bool changed = false;
        var at = (Entry ??= Transform.Find(SlotPoints.EntryName) ?? Transform).Position;
        for (int i = comingPeople.Count - 1; i >= 0; i--)
        {
            var man = comingPeople[i];
            if (man.IsDestroyed)
            {
                comingPeople.RemoveAt(i);
                changed = true;
                continue;
            }
            if (System.Numerics.Vector3.Distance(man.Transform.Position, at) >= ArriveDistance) continue;
            var point = GetEmptySlot();
            if (point == null) continue;
            point.SetMan(man);
            comingPeople.RemoveAt(i);
            changed = true;
        }
        if (changed || _shownCount != ManCount) Refresh();
    }

    private void Refresh()
    {
        UpdateShowByColor();
        UpdateNumber();
    }
}
