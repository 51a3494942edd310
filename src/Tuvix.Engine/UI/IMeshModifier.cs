namespace Tuvix.Engine.UI;

/// <summary>
/// A part on the same object as a graphic that changes its mesh after it is built (local space).
/// Call <see cref="Graphic.SetVerticesDirty"/> when its output changes.
/// </summary>
public interface IMeshModifier
{
    bool IsModifierActive { get; }

    void ModifyMesh(UiMeshBuilder mesh);
}
