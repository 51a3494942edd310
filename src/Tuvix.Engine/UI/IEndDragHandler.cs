namespace Tuvix.Engine.UI;

/// <summary>Receives the EndDrag pointer event (see <see cref="EventSystem"/>).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
