namespace Tuvix.Engine.UI;

/// <summary>Receives the PointerUp pointer event (see <see cref="EventSystem"/>).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
