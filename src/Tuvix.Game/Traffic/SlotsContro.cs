using Tuvix.Board;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Traffic;

/// <summary>The row of waiting slots, in the order of its children.</summary>
public sealed class SlotsContro : Behaviour
{
    public List<OneSlotContro> oneSlotContros = new();
    public List<OneSlotContro> temp = new();
    public List<ManEntity> tempMans = new();

    /// <summary>The aisle across the row in front of the bus stops: its end on the approach lane and its end behind the row.</summary>
    public Transform? AisleIn;

    public Transform? AisleOut;

    protected override void Awake()
    {
        oneSlotContros.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var slot = Transform.GetChild(i).GameObject.GetComponent<OneSlotContro>();
            if (slot != null) oneSlotContros.Add(slot);
        }
        Init();
    }

    public void Init()
    {
        foreach (var slot in oneSlotContros) slot.Init();
    }

    /// <summary>The slot a released person should go to: one already waiting in its colour, else any that accepts it.</summary>
    public OneSlotContro? CheckAddMan(ManEntity man)
    {
        var color = man.ManData.ColorType;
        foreach (var slot in oneSlotContros)
        {
            if (slot.ColorType == color && slot.CheckAddMan(man)) return slot;
        }
        foreach (var slot in oneSlotContros)
        {
            if (slot.CheckAddMan(man)) return slot;
        }
        return null;
    }

    public List<OneSlotContro> GetAllHaveManSlotContros()
    {
        temp.Clear();
        foreach (var slot in oneSlotContros)
        {
            if (slot.ManCount > 0) temp.Add(slot);
        }
        return temp;
    }

    public bool IsHasWaitBusMan()
    {
        foreach (var slot in oneSlotContros)
        {
            if (slot.ManCount > 0) return true;
        }
        return false;
    }

    public OneSlotContro? GetLockSlot()
    {
        foreach (var slot in oneSlotContros)
        {
            if (slot.IsLock) return slot;
        }
        return null;
    }

    /// <summary>People are still walking toward a slot or from a slot to their point.</summary>
    public bool IsHasOnComingMan()
    {
        foreach (var slot in oneSlotContros)
        {
            if (slot.IsWalkingIn()) return true;
        }
        return false;
    }

    /// <summary>The waiting people of the rearmost unlocked slot that holds anyone (empty when none does).</summary>
    public List<ManEntity> GetBackOneContro(bool isClear)
    {
        tempMans.Clear();
        for (int i = oneSlotContros.Count - 1; i >= 0; i--)
        {
            var slot = oneSlotContros[i];
            if (slot.IsLock || slot.ManCount <= 0) continue;
            tempMans.AddRange(slot.GetAllWaitBusMan(isClear));
            break;
        }
        return tempMans;
    }

    public void ClearAll()
    {
        foreach (var slot in oneSlotContros) slot.ClearAll();
    }
}
