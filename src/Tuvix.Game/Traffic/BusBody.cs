using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;

namespace Tuvix.Traffic;

/// <summary>
/// One body of a bus (open or closed) drawn by several parts. Each part wears one of the body's
/// material slots, so that setting a slot's material repaints every part of that slot.
/// </summary>
public sealed class BusBody : Component
{
    public const int SlotCount = 3;

    /// <summary>The material of each slot; slot 0 is the template's own.</summary>
    public Material?[] Materials = new Material?[SlotCount];

    public List<MeshRenderer> Parts = new();
    public List<int> PartSlots = new();

    public void AddPart(MeshRenderer renderer, int slot)
    {
        Parts.Add(renderer);
        PartSlots.Add(slot);
        if (Materials[slot] is { } m) renderer.Material = m;
        else Materials[slot] = renderer.Material;
    }

    public void SetMaterial(int slot, Material? material)
    {
        if (material == null || (uint)slot >= SlotCount) return;
        Materials[slot] = material;
        for (int i = 0; i < Parts.Count; i++)
        {
            if (PartSlots[i] == slot) Parts[i].Material = material;
        }
    }
}
