/*
 * Receives the pointer's arrival; an entered object stays in the event's hovered list until its
 * exit.
 */
namespace Bellows.UI;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
