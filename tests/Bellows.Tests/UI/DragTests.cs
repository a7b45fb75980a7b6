using System.Numerics;
using Bellows.UI;

namespace Bellows.Tests.UI;

public class DragTests
{
    /// <summary>Logs drags with the pointer's position, so the order and the moves can be compared.</summary>
    public sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> log = new();

        public void OnBeginDrag(PointerEventData eventData) => log.Add($"begin {name} {eventData.position.X}");

        public void OnDrag(PointerEventData eventData) => log.Add($"drag {name} {eventData.position.X}");

        public void OnEndDrag(PointerEventData eventData) => log.Add($"end {name} {eventData.position.X}");
    }

    [Theory]
    // A list that drags under a button: the drag lets go of the button's press, so no click.
    [InlineData(false, "begin List 115|drag List 115|drag List 140|end List 140", 0)]
    // The button drags itself: the press stays and the release over it still clicks.
    [InlineData(true, "begin Item 115|drag Item 115|drag Item 140|end Item 140", 1)]
    public void A_press_that_moves_past_the_threshold_drags_until_release(bool buttonDrags, string expected, int clicks)
    {
        using var ui = new UiFixture();
        ui.Events();
        var canvas = ui.Canvas();
        var list = UiFixture.Box("List", canvas, 0f, 0f, 400f, 400f, typeof(DragRecorder));
        var button = UiFixture.Button("Item", list, 50f, 50f, 200f, 100f);
        var log = new List<string>();
        list.GetComponent<DragRecorder>()!.log = log;
        if (buttonDrags) button.gameObject.AddComponent<DragRecorder>().log = log;
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);

        ui.World.Input.PressPointer(new Vector2(100f, 100f));
        ui.World.Step();
        // Under the threshold of ten pixels: nothing yet.
        ui.World.Input.PressPointer(new Vector2(108f, 100f));
        ui.World.Step();
        Assert.Empty(log);
        ui.World.Input.PressPointer(new Vector2(115f, 100f));
        ui.World.Step();
        // Held still: no drag event.
        ui.World.Step();
        ui.World.Input.PressPointer(new Vector2(140f, 100f));
        ui.World.Step();
        ui.World.Input.ReleasePointer(new Vector2(140f, 100f));
        ui.World.Step();

        Assert.Equal(expected, string.Join("|", log));
        Assert.Equal(clicks, clicked);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
    }
}
