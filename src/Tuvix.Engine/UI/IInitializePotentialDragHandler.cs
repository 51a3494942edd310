namespace Tuvix.Engine.UI;

/// <summary>Receives the InitializePotentialDrag pointer event (see <see cref="EventSystem"/>).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
