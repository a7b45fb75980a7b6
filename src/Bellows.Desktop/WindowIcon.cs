using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellows.Desktop;

/// <summary>Puts the program's icon on the open window, from PNGs of several sizes.</summary>
internal static class WindowIcon
{
    /// <summary>
    /// Sets the icons that load and returns how many did; a file that is missing or no picture is left out
    /// with one warning, as the window works without it. Some systems (macOS) take no icon from a window:
    /// the call is harmless there.
    /// </summary>
    public static unsafe int Set(IReadOnlyList<string> files)
    {
        if (files.Count == 0) return 0;
        var images = new List<Image>(files.Count);
        try
        {
            foreach (var file in files)
            {
                var image = NativeFiles.LoadImage(file);
                if (!IsImageValid(image))
                {
                    Log.Warning($"The window icon '{file}' could not be loaded; the window goes on without it.");
                    continue;
                }
                // The window system takes 8-bit RGBA only.
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0) return 0;
            var array = images.ToArray();
            fixed (Image* first = array) SetWindowIcons(first, array.Length);
            return array.Length;
        }
        finally
        {
            foreach (var image in images) UnloadImage(image);
        }
    }
}
