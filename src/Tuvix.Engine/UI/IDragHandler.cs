namespace Tuvix.Engine.UI;

/// <summary>Receives the Drag pointer event (see <see cref="EventSystem"/>).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
