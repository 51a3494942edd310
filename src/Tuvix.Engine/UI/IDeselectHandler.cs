namespace Tuvix.Engine.UI;

/// <summary>Told when the object stops being <see cref="EventSystem.Selected"/> (a press elsewhere, or another selection).</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
