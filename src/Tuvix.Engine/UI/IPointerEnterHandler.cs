namespace Tuvix.Engine.UI;

/// <summary>Receives the PointerEnter pointer event (see <see cref="EventSystem"/>).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
