/*
 * Checks PngCodec and Texture2D.LoadImage against PNG files built byte by byte, so that the reader
 * is compared with the format and not only with its own encoder. Rows of samples pass through
 * FilterRow, which Png and Filtered call row by row. FromRaw then compresses the result and wraps
 * it in chunks, and the test compares the loaded pixels with the colours the samples stand for.
 * Files store the top row first while textures count rows from the bottom, so each test that reads
 * several rows turns y round. Damaged or lying files must make LoadImage return false and leave
 * the texture's size alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Bellows.Rendering;

namespace Bellows.Tests.Rendering;

/// <summary>PNG files made here by the rules of the format, read into textures (row 0 at the bottom).</summary>
public class PngCodecTests
{
    [Fact]
    public void Encoding_and_loading_again_gives_the_same_pixels_the_same_way_up()
    {
        var tex = new Texture2D(3, 2);
        // The two rows share no colour, so a picture loaded upside down would not compare equal.
        // The last pixel has alpha 0 over full red and green, so colour lost under full
        // transparency would show too.
        tex.SetPixels([Color.red, Color.green, Color.blue, Color.white, Color.black, new Color(1f, 1f, 0f, 0f)]);
        var back = new Texture2D();
        Assert.True(back.LoadImage(tex.EncodeToPNG()));
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(tex.GetPixels(), back.GetPixels());
    }

    /// <summary>
    /// The filters predict a byte from nothing (0), the left pixel (1), the byte above (2), the
    /// mean of those two (3) or the Paeth choice (4). The top row has nothing above it and the
    /// first pixel nothing to its left; both count as zero.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_is_undone(byte filter)
    {
        // Three rows of RGB, top first as the file stores them; each row filtered the same way.
        byte[][] rows =
        [
            [10, 20, 30, 200, 100, 50, 255, 0, 128],
            [11, 22, 33, 0, 250, 5, 90, 91, 92],
            [255, 255, 255, 1, 2, 3, 70, 60, 50],
        ];
        var png = Png(3, 3, colorType: 2, depth: 8, rows, filter, bpp: 3);
        var tex = new Texture2D();
        Assert.True(tex.LoadImage(png));
        // File row 0 is the top, texture row 2.
        Assert.Equal(Rgb(200, 100, 50), tex.GetPixel(1, 2));
        Assert.Equal(Rgb(90, 91, 92), tex.GetPixel(2, 1));
        Assert.Equal(Rgb(255, 255, 255), tex.GetPixel(0, 0));
    }

    [Fact]
    public void Palettes_with_transparency_and_small_or_wide_grey_samples_are_read()
    {
        // 2-bit palette indices 0..3 across one row; index 1 is half transparent.
        var palette = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255 };
        // Samples narrower than a byte are packed from the high bits down, so this one byte gives
        // indices 0, 1, 2, 3 from left to right. tRNS holds only two alphas for four colours; the
        // entries it does not reach are opaque, which the white pixel at index 3 confirms.
        var indexed = Png(4, 1, colorType: 3, depth: 2, [[0b00_01_10_11]], 0, 1,
            extra: [("PLTE", palette), ("tRNS", [255, 128])]);
        var tex = new Texture2D();
        Assert.True(tex.LoadImage(indexed));
        Assert.Equal(Color.red, tex.GetPixel(0, 0));
        Assert.Equal(new Color(0f, 1f, 0f, 128 / 255f), tex.GetPixel(1, 0));
        Assert.Equal(Color.white, tex.GetPixel(3, 0));

        // Wide samples are stored high byte first. 0x8000 / 65535 is about 0.50001, whereas the
        // high byte alone would give 128 / 255, about 0.50196, and fail at five decimals.
        var grey16 = Png(2, 1, colorType: 0, depth: 16, [[0xFF, 0xFF, 0x80, 0x00]], 0, 2);
        Assert.True(tex.LoadImage(grey16));
        Assert.Equal(Color.white, tex.GetPixel(0, 0));
        Assert.Equal(0x8000 / 65535f, tex.GetPixel(1, 0).r, 5);

        // 51 / 255 is 0.2 for the grey, which goes to all three colour channels, and 102 / 255 is
        // 0.4 for the alpha.
        var greyAlpha = Png(1, 1, colorType: 4, depth: 8, [[51, 102]], 0, 2);
        Assert.True(tex.LoadImage(greyAlpha));
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.4f), tex.GetPixel(0, 0));
    }

    [Fact]
    public void Bytes_that_are_not_a_readable_png_leave_the_texture_as_it_was()
    {
        var tex = new Texture2D(2, 2);
        var good = Png(1, 1, colorType: 6, depth: 8, [[1, 2, 3, 4]], 0, 4);
        // Twenty bytes are the whole 12-byte IEND chunk, the 4 CRC bytes of IDAT and the last 4
        // bytes of its data, so IDAT claims more than the file still has.
        var truncated = good[..^20];
        var unknownInterlace = (byte[])good.Clone();
        // Index 28 is the interlace byte: 8 bytes of signature, 8 of chunk length and type, then
        // offset 12 in the header. The format defines only 0 and 1.
        unknownInterlace[8 + 8 + 12] = 2;
        // FilterRow writes 9 as the filter byte and predicts zero for it, so the filter number is
        // the only thing wrong with this file.
        var badFilter = Png(1, 1, colorType: 6, depth: 8, [[1, 2, 3, 4]], 9, 4);
        foreach (var bad in new[] { Encoding.ASCII.GetBytes("GIF89a nonsense"), truncated, unknownInterlace, badFilter, [] })
        {
            Assert.False(tex.LoadImage(bad));
            Assert.Equal((2, 2), (tex.width, tex.height));
        }
    }

    /// <summary>A header may promise any size; a small file must not make the reader set aside gigabytes.</summary>
    [Theory]
    [InlineData(16384, 16384, 0)]
    [InlineData(5000, 5000, 0)]
    [InlineData(4096, 4096, 0)]
    [InlineData(16384, 16384, 1)]
    [InlineData(4096, 4096, 1)]
    public void A_header_promising_more_than_the_file_holds_is_refused_without_allocating_it(int width, int height, byte interlace)
    {
        // One row of one pixel stands behind the promised size, so the data runs out almost at
        // once if the reader gets that far.
        var liar = Png(width, height, colorType: 6, depth: 8, [[1, 2, 3, 4]], 0, 4, interlace: interlace);
        Assert.True(liar.Length < 200);
        var tex = new Texture2D(2, 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(tex.LoadImage(liar));
        // The limit is 1 MiB, while 4096 x 4096 pixels at 4 bytes each would already take 64 MiB.
        // The counter covers this thread only, so tests running beside this one do not disturb it.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Equal((2, 2), (tex.width, tex.height));
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(liar));
        // Two refusals are told apart by message. 5000 x 5000 is 25,000,000 pixels, over the limit
        // of 16,777,216, and is refused for its size; 4096 x 4096 is exactly at the limit, so it
        // passes that check and fails because the data ends early.
        Assert.Contains((long)width * height > 4096L * 4096 ? "pixels" : "ends early", e.Message);
    }

    /// <summary>
    /// Colour type, bit depth, width and height, with each depth the format allows for each colour
    /// type. Sizes such as 13 x 11 are no multiple of 8, so rows end inside a byte or an interlace
    /// block, and 1 x 1 leaves six of the seven passes empty.
    /// </summary>
    public static TheoryData<byte, byte, int, int> Forms => new()
    {
        { 6, 8, 13, 11 },
        { 6, 16, 5, 9 },
        { 2, 8, 1, 1 },
        { 2, 16, 13, 11 },
        { 0, 1, 13, 11 },
        { 0, 2, 7, 3 },
        { 0, 4, 2, 9 },
        { 0, 8, 13, 11 },
        { 0, 16, 13, 11 },
        { 3, 1, 9, 9 },
        { 3, 2, 13, 11 },
        { 3, 4, 13, 11 },
        { 3, 8, 13, 11 },
        { 4, 8, 13, 11 },
        { 4, 16, 3, 2 },
    };

    /// <summary>
    /// The same picture stored plainly and interlaced (seven reduced pictures, some of them empty at small
    /// sizes), with the row filters taking turns, reads to the colours its samples stand for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void Pictures_of_every_colour_type_and_depth_load_plain_and_interlaced(byte colorType, byte depth, int width, int height)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int max = (1 << depth) - 1;
        // At depth 8 the palette has 200 entries, fewer than the 256 an index could name. Sample
        // takes its value modulo this count, so no index points past the palette.
        int entries = Math.Min(max + 1, 200);
        // Samples that differ between neighbours in every direction, so a pixel put in the wrong place shows.
        int Sample(int x, int y, int c) => colorType == 3 ? (x * 7 + y * 13) % entries : (x * 977 + y * 7919 + c * 104729) % (max + 1);
        var palette = new byte[entries * 3];
        var alphas = new byte[entries];
        for (int i = 0; i < entries; i++)
        {
            palette[i * 3] = (byte)(i * 37);
            palette[i * 3 + 1] = (byte)(255 - i);
            palette[i * 3 + 2] = (byte)(i * 11 + 5);
            alphas[i] = (byte)(i * 53 + 17);
        }
        (string, byte[])[] extra = colorType == 3 ? [("PLTE", palette), ("tRNS", alphas)] : [];

        Color Expected(int x, int y)
        {
            if (colorType == 3)
            {
                int i = Sample(x, y, 0);
                return new Color(palette[i * 3] / 255f, palette[i * 3 + 1] / 255f, palette[i * 3 + 2] / 255f, alphas[i] / 255f);
            }
            // Dividing by the largest sample maps any depth to 0..1; at depth 2 a sample of 1
            // becomes 1/3.
            float V(int c) => Sample(x, y, c) / (float)max;
            return colorType switch
            {
                0 => new Color(V(0), V(0), V(0), 1f),
                2 => new Color(V(0), V(1), V(2), 1f),
                4 => new Color(V(0), V(0), V(0), V(1)),
                _ => new Color(V(0), V(1), V(2), V(3)),
            };
        }

        int bitsPerPixel = channels * depth;
        byte[] Row(int y, int x0, int dx)
        {
            // The pixel count is rounded up, then the bits are rounded up to whole bytes. With
            // width 13, x0 4 and dx 8 it is (13 - 4 + 7) / 8 = 2 pixels, at x 4 and 12; at one bit
            // each they take one byte, and the unused low bits stay zero.
            var row = new byte[((width - x0 + dx - 1) / dx * bitsPerPixel + 7) / 8];
            int bit = 0;
            for (int x = x0; x < width; x += dx)
            {
                for (int c = 0; c < channels; c++, bit += depth)
                {
                    int v = Sample(x, y, c);
                    if (depth == 16)
                    {
                        row[bit / 8] = (byte)(v >> 8);
                        row[bit / 8 + 1] = (byte)v;
                    }
                    else
                    {
                        // Several samples may share a byte, hence the OR. At depth 2 the sample
                        // starting at bit 2 is shifted by 8 - 2 - 2 = 4, next to the first one at
                        // the top.
                        row[bit / 8] |= (byte)(v << (8 - depth - bit % 8));
                    }
                }
            }
            return row;
        }

        // Filters look back by whole bytes, and by at least one even when a pixel is smaller than
        // that.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        var plain = Filtered(Enumerable.Range(0, height).Select(y => Row(y, 0, 1)).ToArray(), bpp);
        var interlaced = new MemoryStream();
        foreach (var (x0, y0, dx, dy) in Adam7)
        {
            // A pass without pixels adds nothing to the stream, not even filter bytes. Filtered
            // also needs at least one row, since it reads rows[0].
            if (x0 >= width || y0 >= height) continue;
            var rows = new List<byte[]>();
            for (int y = y0; y < height; y += dy) rows.Add(Row(y, x0, dx));
            // Each pass is filtered as a picture of its own, so its first row is predicted from
            // zeros and not from the previous pass.
            interlaced.Write(Filtered(rows.ToArray(), bpp));
        }

        foreach (var (raw, interlace) in new[] { (plain, (byte)0), (interlaced.ToArray(), (byte)1) })
        {
            var tex = new Texture2D();
            Assert.True(tex.LoadImage(FromRaw(width, height, colorType, depth, interlace, raw, extra)), $"interlace {interlace}");
            Assert.Equal((width, height), (tex.width, tex.height));
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    // File row y is texture row height - 1 - y.
                    var got = tex.GetPixel(x, height - 1 - y);
                    Assert.True(Expected(x, y) == got, $"interlace {interlace}, pixel ({x}, {y}) from the top: {got}, not {Expected(x, y)}");
                }
            }
        }
    }

    /// <summary>
    /// First column, first row, column step and row step of each pass, in file order. In an 8 x 8
    /// block they take 1, 1, 2, 4, 8, 16 and 32 pixels, which makes 64 with none taken twice.
    /// </summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>Rows of one picture, each behind its filter byte; row n takes filter n mod 5.</summary>
    private static byte[] Filtered(byte[][] rows, int bpp)
    {
        var raw = new MemoryStream();
        byte[] previous = new byte[rows[0].Length];
        for (int r = 0; r < rows.Length; r++)
        {
            raw.Write(FilterRow(rows[r], previous, (byte)(r % 5), bpp));
            // The next row is predicted from the unfiltered bytes, because those are what a reader
            // has restored by then.
            previous = rows[r];
        }
        return raw.ToArray();
    }

    private static byte[] FilterRow(byte[] row, byte[] previous, byte filter, int bpp)
    {
        var output = new byte[row.Length + 1];
        output[0] = filter;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
            int predicted = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // The difference wraps modulo 256. With filter 2, a 0 below a 200 is stored as 56, and
            // the reader's 56 + 200 = 256 wraps back to 0.
            output[i + 1] = (byte)(row[i] - predicted);
        }
        return output;

        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a 11, b 200
        // and c 10 the estimate is 201, so b is taken.
        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }

    /// <summary>A PNG from unfiltered rows: each is filtered here with <paramref name="filter"/> before compression.</summary>
    private static byte[] Png(int width, int height, byte colorType, byte depth, byte[][] rows, byte filter, int bpp, (string, byte[])[]? extra = null, byte interlace = 0)
    {
        var raw = new MemoryStream();
        byte[] previous = new byte[rows[0].Length];
        foreach (var row in rows)
        {
            raw.Write(FilterRow(row, previous, filter, bpp));
            previous = row;
        }
        return FromRaw(width, height, colorType, depth, interlace, raw.ToArray(), extra ?? []);
    }

    /// <summary>A PNG around filtered rows, compressed here.</summary>
    private static byte[] FromRaw(int width, int height, byte colorType, byte depth, byte interlace, byte[] raw, (string, byte[])[] extra)
    {
        var z = new MemoryStream();
        // Disposing the stream writes out the last compressed bytes and the checksum, so it has to
        // happen before z is read below.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);

        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay at zero, the only value the
        // format defines for them.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colorType;
        header[12] = interlace;
        Chunk(file, "IHDR", header);
        // The palette and its alphas must come before the image data that uses them.
        foreach (var (type, data) in extra) Chunk(file, type, data);
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    // The reader does not check CRCs, so these carry zeros.
    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, without the type or the CRC.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }
}
