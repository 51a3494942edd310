namespace Tuvix.Engine.UI;

/// <summary>Receives the PointerClick pointer event (see <see cref="EventSystem"/>).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
