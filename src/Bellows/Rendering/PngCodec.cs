using System.Buffers.Binary;
using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Bellows.Rendering;

/// <summary>
/// Reads and writes PNG files in managed code, so content pictures load without a native library.
/// Reads every colour type at every bit depth the format allows, interlaced or not; writes 8-bit RGBA.
/// Rows come out and go in bottom row first, the way textures hold them.
/// <para>
/// The decoding and encoding are StbImageSharp's and StbImageWriteSharp's. The header is checked here
/// first, so a picture over the size limits, or one promising more than its bytes could hold, is refused
/// before any memory is set aside for it.
/// </para>
/// </summary>
internal static class PngCodec
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    private const int MaxSide = 16384;

    /// <summary>Pixels a picture may hold (4096 x 4096 or the like): a texture keeps 16 bytes for each.</summary>
    private const long MaxPixels = 4096L * 4096;

    // Deflate cannot shrink data more than about 1032 to 1, so a header promising far more than the
    // compressed bytes could hold is a lie, found out before memory is set aside for it.
    private const long MaxInflation = 1040;

    public static (int Width, int Height, Color[] Pixels) Decode(ReadOnlySpan<byte> file)
    {
        var header = ReadHeader(file);
        Color[] pixels;
        try
        {
            pixels = header.BitDepth == 16 ? DecodeWide(file, header) : DecodeNarrow(file, header);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            string reason = e.Message.Trim('\0', ' ');
            throw new InvalidDataException(reason.Length > 0 ? $"the picture data is damaged ({reason})" : "the picture data is damaged", e);
        }
        return (header.Width, header.Height, pixels);
    }

    private readonly record struct Header(int Width, int Height, int BitDepth);

    /// <summary>Walks the chunks and checks the header against the limits, without decompressing anything.</summary>
    private static Header ReadHeader(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file (the signature is missing)");
        int pos = 8;
        int width = 0, height = 0, bitDepth = 0, colorType = -1, interlace = 0;
        bool palette = false;
        long compressed = 0;
        bool ended = false;
        while (!ended)
        {
            if (pos + 8 > file.Length) throw new InvalidDataException("the file ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            var type = file.Slice(pos + 4, 4);
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            var data = file.Slice(pos + 8, length);
            pos += 12 + length;
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    if (length < 13) throw new InvalidDataException("the header chunk is too short");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colorType = data[9];
                    interlace = data[12];
                    if (data[10] != 0 || data[11] != 0) throw new InvalidDataException("unknown compression or filter method");
                    if (interlace > 1) throw new InvalidDataException($"unknown interlace method {interlace}");
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"a size of {width}x{height} is out of range");
                    if (!ValidDepth(colorType, bitDepth)) throw new InvalidDataException($"colour type {colorType} with {bitDepth}-bit samples is not valid PNG");
                    break;
                case "PLTE": palette = true; break;
                case "IDAT": compressed += length; break;
                case "IEND": ended = true; break;
            }
        }
        if (colorType < 0) throw new InvalidDataException("the header chunk is missing");
        if (colorType == 3 && !palette) throw new InvalidDataException("a palette picture has no palette");
        if ((long)width * height > MaxPixels) throw new InvalidDataException($"a picture of {width}x{height} has more than {MaxPixels} pixels");
        int bitsPerPixel = Channels(colorType) * bitDepth;
        long rawLength = interlace == 0 ? RawLength(width, height, bitsPerPixel) : InterlacedRawLength(width, height, bitsPerPixel);
        if (rawLength > compressed * MaxInflation + 1024) throw new InvalidDataException("the picture data ends early");
        return new Header(width, height, bitDepth);
    }

    /// <summary>
    /// A palette index must fit in one byte, hence no 16-bit depth for type 3. Refusing unknown
    /// types here lets the later switches treat their default arm as type 6.
    /// </summary>
    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    private static int Channels(int colorType) => colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    /// <summary>Bytes of filtered rows that a picture decompresses to: each row is its filter byte and its samples.</summary>
    private static long RawLength(int width, int height, int bitsPerPixel)
        => width == 0 || height == 0 ? 0 : (long)height * (((long)width * bitsPerPixel + 7) / 8 + 1);

    /// <summary>The same for the seven reduced pictures of an interlaced file, each made of its own rows.</summary>
    private static long InterlacedRawLength(int width, int height, int bitsPerPixel)
    {
        ReadOnlySpan<byte> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1];
        ReadOnlySpan<byte> dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
        {
            int w = (width - x0[p] + dx[p] - 1) / dx[p];
            int h = (height - y0[p] + dy[p] - 1) / dy[p];
            total += RawLength(Math.Max(0, w), Math.Max(0, h), bitsPerPixel);
        }
        return total;
    }

    /// <summary>Pictures of up to 8-bit samples, read as 8-bit RGBA.</summary>
    private static unsafe Color[] DecodeNarrow(ReadOnlySpan<byte> file, Header header)
    {
        ImageResult image;
        fixed (byte* bytes = file)
        {
            using var stream = new UnmanagedMemoryStream(bytes, file.Length);
            image = ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        CheckSize(image.Width, image.Height, header);
        var rgba = image.Data;
        var pixels = new Color[header.Width * header.Height];
        for (int y = 0; y < header.Height; y++)
        {
            // The file's rows run top to bottom; textures keep row 0 at the bottom.
            int src = y * header.Width * 4;
            int dst = (header.Height - 1 - y) * header.Width;
            for (int x = 0; x < header.Width; x++, src += 4)
            {
                pixels[dst + x] = new Color(rgba[src] / 255f, rgba[src + 1] / 255f, rgba[src + 2] / 255f, rgba[src + 3] / 255f);
            }
        }
        return pixels;
    }

    /// <summary>Pictures of 16-bit samples, read as 16-bit RGBA so that no precision is lost.</summary>
    private static unsafe Color[] DecodeWide(ReadOnlySpan<byte> file, Header header)
    {
        int width, height, components;
        ushort* rgba;
        fixed (byte* bytes = file)
        {
            using var stream = new UnmanagedMemoryStream(bytes, file.Length);
            // The library's 8-bit entry points narrow 16-bit samples; this one keeps them whole.
            rgba = StbImage.stbi__load_and_postprocess_16bit(new StbImage.stbi__context(stream), &width, &height, &components, 4);
        }
        if (rgba is null) throw new InvalidDataException($"the picture data is damaged ({StbImage.stbi__g_failure_reason?.Trim('\0', ' ')})");
        try
        {
            CheckSize(width, height, header);
            var pixels = new Color[header.Width * header.Height];
            for (int y = 0; y < header.Height; y++)
            {
                // The file's rows run top to bottom; textures keep row 0 at the bottom.
                ushort* src = rgba + (long)y * header.Width * 4;
                int dst = (header.Height - 1 - y) * header.Width;
                for (int x = 0; x < header.Width; x++, src += 4)
                {
                    pixels[dst + x] = new Color(src[0] / 65535f, src[1] / 65535f, src[2] / 65535f, src[3] / 65535f);
                }
            }
            return pixels;
        }
        finally
        {
            // The library sets its pictures aside with Marshal.AllocHGlobal.
            Marshal.FreeHGlobal((IntPtr)rgba);
        }
    }

    private static void CheckSize(int width, int height, Header header)
    {
        if (width != header.Width || height != header.Height) throw new InvalidDataException($"the picture decoded to {width}x{height}, not the {header.Width}x{header.Height} its header gives");
    }

    public static byte[] Encode(int width, int height, ReadOnlySpan<Color> pixels)
    {
        var rgba = new byte[width * height * 4];
        int dst = 0;
        for (int y = 0; y < height; y++)
        {
            // Textures keep row 0 at the bottom; the file's rows run top to bottom.
            int src = (height - 1 - y) * width;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[src + x];
                rgba[dst++] = ToByte(c.r);
                rgba[dst++] = ToByte(c.g);
                rgba[dst++] = ToByte(c.b);
                rgba[dst++] = ToByte(c.a);
            }
        }
        var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>
    /// Rounds before clamping, and clamps before the cast so nothing wraps: 1.2 becomes 306, then
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
