/*
 * Tests PNG reading and writing through Texture2D, and the decoder directly where the reason for a
 * refusal matters. One test makes a round trip through EncodeToPNG; the others build files byte by
 * byte with the Png helper, which filters the rows, compresses them and wraps them in chunks. That
 * gives control over colour type, depth, row filter and header size, including headers that do not
 * match the data. Bad input must make LoadImage return false and leave the texture's size
 * unchanged.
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
        // Six different pixels make a flip or mirror visible. The last is fully transparent
        // yellow, so its colour must survive even though its alpha is 0.
        tex.SetPixels([Color.red, Color.green, Color.blue, Color.white, Color.black, new Color(1f, 1f, 0f, 0f)]);
        var back = new Texture2D();
        Assert.True(back.LoadImage(tex.EncodeToPNG()));
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(tex.GetPixels(), back.GetPixels());
    }

    /// <summary>
    /// The filters are 0 for none, 1 for the byte to the left, 2 for the byte above, 3 for the
    /// average of both, and 4 for Paeth.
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
        // One byte packs four indices from the high bits down: red, green, blue, white. The
        // transparency table covers just the first two entries, so the later ones are opaque.
        var indexed = Png(4, 1, colorType: 3, depth: 2, [[0b00_01_10_11]], 0, 1,
            extra: [("PLTE", palette), ("tRNS", [255, 128])]);
        var tex = new Texture2D();
        Assert.True(tex.LoadImage(indexed));
        Assert.Equal(Color.red, tex.GetPixel(0, 0));
        Assert.Equal(new Color(0f, 1f, 0f, 128 / 255f), tex.GetPixel(1, 0));
        Assert.Equal(Color.white, tex.GetPixel(3, 0));

        var grey16 = Png(2, 1, colorType: 0, depth: 16, [[0xFF, 0xFF, 0x80, 0x00]], 0, 2);
        Assert.True(tex.LoadImage(grey16));
        Assert.Equal(Color.white, tex.GetPixel(0, 0));
        // Samples are big-endian, so 0x80, 0x00 is 32768 / 65535, about 0.50001. Five decimals
        // tell this from an 8-bit reading of 128 / 255, about 0.50196.
        Assert.Equal(0x8000 / 65535f, tex.GetPixel(1, 0).r, 5);

        var greyAlpha = Png(1, 1, colorType: 4, depth: 8, [[51, 102]], 0, 2);
        Assert.True(tex.LoadImage(greyAlpha));
        // 51 / 255 is 0.2 for the grey and 102 / 255 is 0.4 for the alpha.
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.4f), tex.GetPixel(0, 0));
    }

    [Fact]
    public void Bytes_that_are_not_a_readable_png_leave_the_texture_as_it_was()
    {
        var tex = new Texture2D(2, 2);
        var good = Png(1, 1, colorType: 6, depth: 8, [[1, 2, 3, 4]], 0, 4);
        // The end chunk takes 12 bytes, so cutting 20 also removes the image chunk's CRC and the
        // last 4 bytes of its data.
        var truncated = good[..^20];
        var interlaced = (byte[])good.Clone();
        // Eight signature bytes, eight for chunk length and type, then offset 12 in the header:
        // the interlace byte. The clone keeps the good file unchanged.
        interlaced[8 + 8 + 12] = 1;
        foreach (var bad in new[] { Encoding.ASCII.GetBytes("GIF89a nonsense"), truncated, interlaced, [] })
        {
            Assert.False(tex.LoadImage(bad));
            Assert.Equal((2, 2), (tex.width, tex.height));
        }
    }

    /// <summary>A header may promise any size; a small file must not make the reader set aside gigabytes.</summary>
    [Theory]
    [InlineData(16384, 16384)]
    [InlineData(5000, 5000)]
    [InlineData(4096, 4096)]
    public void A_header_promising_more_than_the_file_holds_is_refused_without_allocating_it(int width, int height)
    {
        // The header claims the full size, but the data holds a single pixel.
        var liar = Png(width, height, colorType: 6, depth: 8, [[1, 2, 3, 4]], 0, 4);
        Assert.True(liar.Length < 200);
        var tex = new Texture2D(2, 2);
        // The counter covers this thread and is read after the texture exists, so the difference
        // is the cost of LoadImage. The limit is 1 MiB, where 4096 by 4096 pixels at four bytes
        // each would need 64 MiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(tex.LoadImage(liar));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Equal((2, 2), (tex.width, tex.height));
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(liar));
        // 4096 * 4096 is itself within the pixel limit, so that case fails later, when the data
        // runs out. 5000 * 5000 is over the limit and is refused for its pixel count. The cast to
        // long keeps the product from overflowing.
        Assert.Contains((long)width * height > 4096L * 4096 ? "pixels" : "ends early", e.Message);
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>A PNG from unfiltered rows: each is filtered here with <paramref name="filter"/> before compression.</summary>
    private static byte[] Png(int width, int height, byte colorType, byte depth, byte[][] rows, byte filter, int bpp, (string, byte[])[]? extra = null)
    {
        var raw = new MemoryStream();
        // The row above the first counts as all zeros, as the filters require.
        byte[] previous = new byte[rows[0].Length];
        foreach (var row in rows)
        {
            raw.WriteByte(filter);
            for (int i = 0; i < row.Length; i++)
            {
                // Neighbours lie bpp bytes back, so each channel is predicted from the same
                // channel of the pixel to the left. Positions before the row's start count as 0.
                int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256: with filter 1, a 0 after an 11 is stored as
                // 245, and the reader's addition wraps back to 0.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            // Predictions use the unfiltered bytes, so the original row is kept and not the
            // filtered output.
            previous = row;
        }
        var z = new MemoryStream();
        // The compressor must be disposed before its output is read, because that writes the last
        // block and the checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());

        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The last three bytes, for compression, filter method and interlacing, stay at zero.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colorType;
        Chunk(file, "IHDR", header);
        // Extra chunks go between the header and the image data, where a palette has to stand to
        // be known before the pixels.
        foreach (var (type, data) in extra ?? []) Chunk(file, type, data);
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();

        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and c wins.
        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }

    // The reader does not check CRCs, so these carry zeros.
    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, not the type or the CRC.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }
}
