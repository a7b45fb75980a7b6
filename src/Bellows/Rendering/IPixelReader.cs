namespace Bellows.Rendering;

/// <summary>
/// The backend's way of handing rendered pixels back to the CPU. The desktop installs one on the world's
/// <see cref="RenderRegistry"/>; without one (headless) there is no picture to read.
/// </summary>
public interface IPixelReader
{
    /// <summary>
    /// Fills <paramref name="into"/> (rows of <paramref name="width"/>, bottom row first) with the pixels of
    /// the rectangle from the target's bottom-left corner; <paramref name="target"/> null is the screen.
    /// False when it cannot (the target was never drawn into); pixels outside the target are clear.
    /// </summary>
    bool ReadPixels(RenderTexture? target, int x, int y, int width, int height, Span<Color> into);
}
