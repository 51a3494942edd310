namespace Tuvix.Engine.UI;

/// <summary>Receives the PointerDown pointer event (see <see cref="EventSystem"/>).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
