/*
 * Leaves the press point where it is, so a pointer held away from it yields the same offset on
 * each update.
 */
using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>Reports the pointer's offset from where the press began, in screen widths.</summary>
public class VexaOffsetControl : VexaControlBase
{
    [SerializeField] private VirtualControlSettings m_settings = new();

    public VirtualControlSettings Settings => m_settings;

    protected override void UpdateControl(Vector3 mousePosition, float screenWidth)
    {
        if (!m_mouseDown || screenWidth <= 0f) return;
        var d = (mousePosition - m_pressPosition) / screenWidth;
        // The doubled offset is compared: a deadZoneMin of 0.05 drops offsets up to 0.025.
        if (2f * d.Length() <= m_settings.deadZoneMin) return;
        TrySend(new Vector2(d.X, d.Y), m_settings.outputScale);
    }
}
