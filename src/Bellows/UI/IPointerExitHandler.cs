/*
 * Callback contract for pointer exits, discoverable by the event system through its marker base.
 */
namespace Bellows.UI;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
