/*
 * Receives the end of a drag that the object in pointerDrag was handling.
 */
namespace Bellows.UI;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
