/*
 * Lets a component respond when a press moves far enough to count as a drag.
 */
namespace Bellows.UI;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
