namespace Tuvix.Engine.UI;

/// <summary>Receives the PointerExit pointer event (see <see cref="EventSystem"/>).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
