namespace Tuvix.Engine.UI;

/// <summary>Receives the BeginDrag pointer event (see <see cref="EventSystem"/>).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
