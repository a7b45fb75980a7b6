/*
 * Turns a PNG byte stream into a pixel array and back, and keeps no state beyond a checksum table.
 * Decode walks the chunks, checks the header, inflates the joined picture data, then for each row
 * undoes the row filter and converts the samples to colours through Pixel and Sample. Input it
 * refuses ends in an InvalidDataException. Encode runs the other way: it lays out unfiltered rows,
 * compresses them, and frames the result with WriteChunk, which adds length and CRC.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Bellows.Rendering;

/// <summary>
/// Reads and writes PNG files in managed code, so content pictures load without a native library.
/// Reads every colour type at every bit depth the format allows, without interlacing; writes 8-bit RGBA.
/// Rows come out and go in bottom row first, the way textures hold them.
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
        // The length test comes first so that slicing eight bytes off a shorter file cannot throw
        // a range error.
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file (the signature is missing)");
        int pos = 8;
        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? transparency = null;
        var compressed = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            if (pos + 8 > file.Length) throw new InvalidDataException("the file ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            var type = file.Slice(pos + 4, 4);
            // A length with its top bit set reads as negative and is refused here. The 12 counts
            // the length, type and CRC words, four bytes each, that surround the data.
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
                    if (data[10] != 0 || data[11] != 0) throw new InvalidDataException("unknown compression or filter method");
                    if (data[12] != 0) throw new InvalidDataException("interlaced pictures are not supported; save it without interlacing");
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"a size of {width}x{height} is out of range");
                    if (!ValidDepth(colorType, bitDepth)) throw new InvalidDataException($"colour type {colorType} with {bitDepth}-bit samples is not valid PNG");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": transparency = data.ToArray(); break;
                // One zlib stream may be split over several IDAT chunks at any byte, so their
                // contents are joined before inflating.
                case "IDAT": compressed.Write(data); break;
                case "IEND": ended = true; break;
            }
        }
        if (colorType < 0) throw new InvalidDataException("the header chunk is missing");
        if (colorType == 3 && palette is null) throw new InvalidDataException("a palette picture has no palette");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2 bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Distance in bytes to the matching byte of the pixel on the left, as the row filters
        // count it: 8 for 16-bit RGBA, and 1 when several pixels share a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        if ((long)width * height > MaxPixels) throw new InvalidDataException($"a picture of {width}x{height} has more than {MaxPixels} pixels");
        // Each row carries one extra leading byte that names its filter.
        long rawLength = (long)height * (stride + 1);
        // The 1024 is slack for tiny pictures: 10 compressed bytes allow up to 10 * 1040 + 1024 =
        // 11424 raw bytes. This must stay ahead of the allocation below.
        if (rawLength > compressed.Length * MaxInflation + 1024) throw new InvalidDataException("the picture data ends early");
        var raw = new byte[rawLength];
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            int read = 0;
            // A single Read may return less than asked for, so it loops until the buffer is full;
            // zero means the stream ran out.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("the picture data ends early");
                read += n;
            }
        }

        var pixels = new Color[width * height];
        // Starts as zeros because the filters treat the row above the first one as zero. The two
        // buffers then swap after each row, and the stale one is fully overwritten by the next
        // copy.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            byte filter = raw[start];
            raw.AsSpan(start + 1, stride).CopyTo(row);
            // Rows must be restored from the top down, since a filter may refer to the finished
            // bytes of the row above.
            Unfilter(filter, row, previous, bpp);
            // PNG rows run top to bottom; textures keep row 0 at the bottom.
            int outRow = (height - 1 - y) * width;
            for (int x = 0; x < width; x++) pixels[outRow + x] = Pixel(row, x, colorType, bitDepth, palette, transparency);
            (previous, row) = (row, previous);
        }
        return (width, height, pixels);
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

    /// <summary>
    /// Restores a row in place, left to right, so row[i - bpp] is already final when it is read.
    /// Additions wrap modulo 256, as the format requires. The first bpp bytes have no left
    /// neighbour and count it as zero.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        switch (filter)
        {
            case 0: return;
            case 1: for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp]; return;
            case 2: for (int i = 0; i < row.Length; i++) row[i] += up[i]; return;
            case 3:
                // The sum is taken as an int before halving, so 200 and 100 average to 150 rather
                // than wrapping first.
                for (int i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + up[i]) >> 1);
                return;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    // Paeth filter: adds whichever of left, up and upper-left lies nearest to a +
                    // b - c, with ties going in that order. With a = 100, b = 50, c = 60, p is 90
                    // and the distances are 10, 40 and 30, so a is chosen.
                    int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default: throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    private static Color Pixel(ReadOnlySpan<byte> row, int x, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        switch (colorType)
        {
            case 3:
            {
                int index = Sample(row, x, depth);
                if (index * 3 + 2 >= palette!.Length) return Color.clear;
                // The transparency table may be shorter than the palette; entries beyond its end
                // are opaque.
                float a = trns is not null && index < trns.Length ? trns[index] / 255f : 1f;
                return new Color(palette[index * 3] / 255f, palette[index * 3 + 1] / 255f, palette[index * 3 + 2] / 255f, a);
            }
            case 0:
            {
                int g = Sample(row, x, depth);
                float max = (1 << depth) - 1;
                // The transparent grey is compared with the raw sample, before scaling to 0..1.
                float a = trns is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == g ? 0f : 1f;
                return new Color(g / max, g / max, g / max, a);
            }
            default:
            {
                int channels = colorType switch { 2 => 3, 4 => 2, _ => 4 };
                Span<float> c = stackalloc float[4];
                for (int i = 0; i < channels; i++) c[i] = depth == 16 ? Sample(row, x * channels + i, 16) / 65535f : row[x * channels + i] / 255f;
                if (colorType == 4) return new Color(c[0], c[0], c[0], c[1]);
                float alpha = colorType == 6 ? c[3] : 1f;
                if (colorType == 2 && trns is { Length: >= 6 } && depth == 8 && trns[1] == row[x * 3] && trns[3] == row[x * 3 + 1] && trns[5] == row[x * 3 + 2]) alpha = 0f;
                return new Color(c[0], c[1], c[2], alpha);
            }
        }
    }

    /// <summary>Sample number <paramref name="index"/> of a row of <paramref name="depth"/>-bit samples.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int index, int depth)
    {
        switch (depth)
        {
            case 8: return row[index];
            case 16: return row[index * 2] << 8 | row[index * 2 + 1];
            default:
                // Samples are packed from the high bit down, and depths 1, 2 and 4 never straddle
                // a byte. For depth 2 and index 5, bit is 10, so byte 1 is shifted right by 4 and
                // masked with 3.
                int bit = index * depth;
                int shift = 8 - depth - (bit & 7);
                return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Expects at least width * height pixels. Channels outside 0..1 are clamped, so brighter
    /// values do not survive a round trip.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color> pixels)
    {
        int stride = width * 4 + 1;
        var raw = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int src = (height - 1 - y) * width;
            // Skips the row's filter byte, which stays zero from the allocation and means no
            // filtering.
            int dst = y * stride + 1;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[src + x];
                raw[dst++] = ToByte(c.r);
                raw[dst++] = ToByte(c.g);
                raw[dst++] = ToByte(c.b);
                raw[dst++] = ToByte(c.a);
            }
        }
        var idat = new MemoryStream();
        // The compressor must be disposed before idat is read, as that writes out the end of the
        // stream; leaveOpen keeps idat usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = 6;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR", header);
        // GetBuffer returns the whole backing array, so it is cut to the length actually written.
        WriteChunk(output, "IDAT", idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The CRC covers type and data but not the length. The first call's result seeds the
        // second, so the starting value and final inversion are applied here, once.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static readonly uint[] s_crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight single-bit steps of the reflected CRC-32 polynomial, done ahead for each byte
            // value so that Crc needs one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Rounds before clamping, and clamps before the cast so nothing wraps: 1.2 becomes 306, then
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
