namespace Tuvix.Engine.UI;

/// <summary>Receives the Scroll pointer event (see <see cref="EventSystem"/>).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
