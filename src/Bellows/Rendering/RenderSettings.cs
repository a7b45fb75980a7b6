/*
 * Forwards ambient light to the current world's registry; without a current world, reads give the
 * default colour and writes are dropped.
 */
namespace Bellows.Rendering;

/// <summary>Scene-wide lighting of the running world.</summary>
public static class RenderSettings
{
    public static Color ambientLight
    {
        get => RenderRegistry.ForCurrent()?.AmbientLight ?? new Color(0.42f, 0.44f, 0.5f);
        set
        {
            if (RenderRegistry.ForCurrent() is { } r) r.AmbientLight = value;
        }
    }
}
