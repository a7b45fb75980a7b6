using Bellows;

namespace VexaGameplay;

/// <summary>
/// The older single-listener offset: once the pointer has left the dead zone around the press, it
/// reports its offset from the press point every frame, in screen widths.
/// </summary>
public class OffsetControl : LegacyPointerControl<IOffsetControllable>
{
    protected override bool FromLastReport => false;

    protected override void Start()
    {
        // A press that began in this same frame has already been taken; it must not start twice.
        if (m_controllable is not null && TouchArea.IsInputDown && !m_mouseDown) OnInput(TouchArea.PressType.DOWN);
    }
}
