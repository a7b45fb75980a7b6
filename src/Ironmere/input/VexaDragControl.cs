/*
 * Measures pointer movement since the previous update by moving the press point to the pointer
 * after each reading, so a pointer held still yields zero.
 */
using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>Reports the drag of the last frame, in screen widths.</summary>
public class VexaDragControl : VexaControlBase
{
    [SerializeField] private VirtualControlSettings m_settings = new();

    public VirtualControlSettings Settings => m_settings;

    protected override void UpdateControl(Vector3 mousePosition, float screenWidth)
    {
        if (!m_mouseDown || screenWidth <= 0f) return;
        // Moving 54 pixels on a 1080-pixel-wide screen gives 0.05.
        var d = (mousePosition - m_pressPosition) / screenWidth;
        m_pressPosition = mousePosition;
        TrySend(new Vector2(d.X, d.Y), m_settings.outputScale);
    }
}
