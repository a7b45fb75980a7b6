namespace VexaGameplay;

/// <summary>
/// The older single-listener drag: once the pointer has left the dead zone around the press, it
/// reports each frame's own movement in screen widths.
/// </summary>
public class DragControl : LegacyPointerControl<IDragControllable>
{
    protected override bool FromLastReport => true;
}
