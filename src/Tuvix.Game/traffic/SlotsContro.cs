/*
 * Collects the slot components from the child nodes on Awake, then passes Init and ClearAll on to
 * each slot in that order; Init also sets the locks again, while ClearAll leaves them as they are.
 */
using Tuvix.Engine;

namespace Tuvix;

/// <summary>The row of waiting slots, in the order of its children.</summary>
public sealed class SlotsContro : Behaviour
{
    public List<OneSlotContro> oneSlotContros = new();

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

    public void ClearAll()
    {
        foreach (var slot in oneSlotContros) slot.ClearAll();
    }
}
