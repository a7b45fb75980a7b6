/*
 * Turns pointer callbacks into text entries in order of arrival, so a test can compare a whole
 * event sequence with one list; Record takes free text from button listeners.
 */
using Bellows.UI;

namespace Bellows.Tests.UI;

/// <summary>Writes every pointer event it receives, tagged with its object's name, into a shared log.</summary>
public sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Settable, so several recorders can share one list and keep the order across objects.
    /// </summary>
    public List<string> log = new();

    public void Record(string entry) => log.Add(entry);

    public void OnPointerDown(PointerEventData eventData) => log.Add($"down {name}");

    public void OnPointerUp(PointerEventData eventData) => log.Add($"up {name}");

    public void OnPointerClick(PointerEventData eventData) => log.Add($"click {name}");

    public void OnPointerEnter(PointerEventData eventData) => log.Add($"enter {name}");

    public void OnPointerExit(PointerEventData eventData) => log.Add($"exit {name}");
}
