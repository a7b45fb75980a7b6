/*
 * Checks Color's conversions and arithmetic: HSV to and from RGB, HTML colour text to and from
 * channel values, ToString, and the operators. The tests hold no state between them and share just
 * the Near helper, which allows for float rounding. Conversions are pinned from two sides, by
 * tables of known values and by round trips, so an error that cancels itself out in a round trip
 * can still show up in a table. Where a test uses Assert.Equal instead of Near, no tolerance is
 * passed.
 */
using System.Numerics;

namespace Bellows.Tests;

public class MathColorTests
{
    /// <summary>
    /// Subtracts the colours as vectors and bounds the four differences separately, so alpha counts
    /// as much as red, green and blue. A NaN channel fails, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 1e-4f)
    {
        Vector4 d = expected.ToVector4() - actual.ToVector4();
        Assert.True(MathF.Abs(d.X) <= tolerance && MathF.Abs(d.Y) <= tolerance && MathF.Abs(d.Z) <= tolerance && MathF.Abs(d.W) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(0.2f, 0.4f, 0.6f)]
    [InlineData(0.9f, 0.1f, 0.5f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 1f, 0.5f)]
    public void HSV_round_trips(float r, float g, float b)
    {
        var c = new Color(r, g, b);
        Color.RGBToHSV(c, out float h, out float s, out float v);

        // Hue may be 1 as well as 0, since both mean red. Value has no upper check because the row
        // (2, 1, 0.5) has a value of 2, which the three-argument HSVToRGB must keep for the round
        // trip to hold. For grey and black, saturation is 0 and the hue that comes back makes no
        // difference.
        Assert.InRange(h, 0f, 1f);
        Assert.InRange(s, 0f, 1f);
        Near(c, Color.HSVToRGB(h, s, v));
    }

    /// <summary>
    /// Hue is a fraction of a full turn: 1/12 is 30 degrees, halfway from red to yellow, hence
    /// green 0.5. With saturation 0 the hue of 0.25 is ignored and the channels equal the value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(5f / 6f, 1f, 0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(0.25f, 0f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1f / 12f, 1f, 1f, 1f, 0.5f, 0f)]
    public void HSVToRGB_known_values(float h, float s, float v, float r, float g, float b)
    {
        Near(new Color(r, g, b), Color.HSVToRGB(h, s, v));
    }

    [Fact]
    public void HSVToRGB_clamps_only_without_hdr()
    {
        Near(new Color(2f, 0f, 0f), Color.HSVToRGB(0f, 1f, 2f, hdr: true));
        Near(new Color(1f, 0f, 0f), Color.HSVToRGB(0f, 1f, 2f, hdr: false));
    }

    /// <summary>
    /// Short forms double each digit, so the final 8 of "#f008" becomes 0x88, or 136. Six and eight
    /// digits parse without a hash, but the rejection table shows that three and four need one.
    /// Names ignore case.
    /// </summary>
    [Theory]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#f008", 255, 0, 0, 136)]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#abcdef", 0xAB, 0xCD, 0xEF, 255)]
    [InlineData("#33669980", 0x33, 0x66, 0x99, 0x80)]
    [InlineData("00FF00", 0, 255, 0, 255)]
    [InlineData("00ff0040", 0, 255, 0, 0x40)]
    [InlineData("teal", 0, 128, 128, 255)]
    [InlineData("Lime", 0, 255, 0, 255)]
    [InlineData("ORANGE", 255, 165, 0, 255)]
    [InlineData("darkblue", 0, 0, 160, 255)]
    [InlineData("lightblue", 173, 216, 230, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("fuchsia", 255, 0, 255, 255)]
    public void TryParseHtmlString_accepts(string html, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtmlString(html, out Color c));
        Near(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c, 1e-6f);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GG0000")]
    [InlineData("#FF 000")]
    [InlineData("F00")]
    [InlineData("FF00")]
    [InlineData(" #FF0000")]
    [InlineData("banana")]
    [InlineData("red ")]
    public void TryParseHtmlString_rejects(string? html)
    {
        // A failed parse must also reset the out value to default, so no half-parsed colour
        // reaches the caller.
        Assert.False(Color.TryParseHtmlString(html, out Color c));
        Assert.Equal(default, c);
    }

    /// <summary>
    /// Channels are clamped, then rounded to the nearest byte: 2 prints FF, -1 prints 00, and
    /// 0.0039 * 255 = 0.99 prints 01 where truncation would print 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000", "FF0000FF")]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f, "336699", "336699CC")]
    [InlineData(2f, -1f, 0.5f, 0f, "FF0080", "FF008000")]
    [InlineData(0.0039f, 0.998f, 0.5f, 0.5f, "01FE80", "01FE8080")]
    public void ToHtml_prints_upper_case_hex_without_hash(float r, float g, float b, float a, string rgb, string rgba)
    {
        var c = new Color(r, g, b, a);
        Assert.Equal(rgb, Color.ToHtmlRGB(c));
        Assert.Equal(rgba, Color.ToHtmlRGBA(c));
    }

    [Fact]
    public void Html_print_and_parse_round_trip_every_byte()
    {
        for (int i = 0; i < 256; i++)
        {
            // 7 and 13 are odd, so they share no factor with 256 and the products visit each byte
            // value once. The four channels thus cover the full range in different orders.
            var c = new Color(i / 255f, (255 - i) / 255f, (i * 7 % 256) / 255f, (i * 13 % 256) / 255f);
            Assert.True(Color.TryParseHtmlString("#" + Color.ToHtmlRGBA(c), out Color parsed));
            Assert.Equal(c, parsed);
        }
    }

    [Fact]
    public void ToString_is_culture_invariant()
    {
        // Three decimals per channel, with a point as the separator.
        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", Color.red.ToString());
        Assert.Equal("RGBA(0.250, 0.500, 0.125, 0.000)", new Color(0.25f, 0.5f, 0.125f, 0f).ToString());
    }

    [Fact]
    public void Arithmetic_and_lerp_cover_alpha()
    {
        var a = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var b = new Color(1f, 0.5f, 0f, 0.2f);

        Near(new Color(0.6f, 0.45f, 0.3f, 0.5f), Color.Lerp(a, b, 0.5f));
        Near(b, Color.Lerp(a, b, 3f), 1e-6f);
        // Unclamped, t = 2 goes as far again past b: red is 0.2 + 2 * 0.8 = 1.8 and alpha is 0.8 -
        // 2 * 0.6 = -0.4. Neither this nor the operators below may clamp to 0..1.
        Near(new Color(1.8f, 0.6f, -0.6f, -0.4f), Color.LerpUnclamped(a, b, 2f));
        Near(new Color(1.2f, 0.9f, 0.6f, 1f), a + b);
        Near(new Color(0.2f, 0.2f, 0f, 0.16f), a * b);
        Near(new Color(0.4f, 0.8f, 1.2f, 1.6f), 2f * a);
        Near(new Color(0.1f, 0.2f, 0.3f, 0.4f), a / 2f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.1f), a.WithAlpha(0.1f));
        Assert.True(a == (Color)new Vector4(0.2f, 0.4f, 0.6f, 0.8f));
        Assert.True(a != b);
        Assert.Equal(Color.grey, Color.gray);
        Assert.Equal(0f, Color.clear.a);
    }
}
