using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellows.Desktop;

/// <summary>
/// Files handed to raylib as bytes read here rather than as paths: raylib opens a path with the C
/// library's fopen, which on Windows reads it in the local code page, so a game unpacked under a folder
/// with letters outside it (a user name with an accent, say) would lose its fonts and icon.
/// </summary>
internal static class NativeFiles
{
    /// <summary>The font at the path at one size, or an invalid font when the file is missing or unreadable.</summary>
    public static Font LoadFont(string path, int size, int[] codepoints)
    {
        var bytes = ReadOrNull(path);
        if (bytes is null) return default;
        return LoadFontFromMemory(Extension(path), bytes, size, codepoints, codepoints.Length);
    }

    /// <summary>The image at the path, or an invalid image when the file is missing or is no picture raylib reads.</summary>
    public static Image LoadImage(string path)
    {
        var bytes = ReadOrNull(path);
        return bytes is null ? default : LoadImageFromMemory(Extension(path), bytes);
    }

    private static string Extension(string path) => Path.GetExtension(path).ToLowerInvariant();

    private static byte[]? ReadOrNull(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
