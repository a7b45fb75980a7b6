/*
 * Receives clicks; the handling object becomes pointerPress, while rawPointerPress keeps the
 * object actually hit.
 */
namespace Bellows.UI;

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
