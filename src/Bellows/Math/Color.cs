/*
 * Holds a four-channel float colour with arithmetic, and converts it to and from HSV, Vector4 and
 * hex text. Channels are stored unclamped, so values above 1 survive arithmetic and vector
 * conversion; clamping happens in hex output and, on request, in HSVToRGB. Parsing runs from
 * TryParseHtmlString to the name table or the hex reader, and both produce channels as a byte
 * divided by 255. Hue is a fraction of a full turn and relies on Maths.Repeat to wrap.
 */
using System.Globalization;
using System.Numerics;

namespace Bellows;

// Linear RGBA with components nominally in 0..1 (HDR values above 1 are allowed).
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 1f, 0f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Returns a copy; the colour it is called on keeps its own alpha.
    /// </summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Maths.Clamp01(t));

    /// <summary>
    /// All four channels move, alpha included, and t outside 0..1 extrapolates: from 0.25 to 0.5
    /// with t = 2 gives 0.75.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        a.r + (b.r - a.r) * t,
        a.g + (b.g - a.g) * t,
        a.b + (b.b - a.b) * t,
        a.a + (b.a - a.a) * t);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is scaled along with the colour, so brightening an opaque colour by 2 leaves alpha at
    /// 2. Use WithAlpha afterwards to keep the old one.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);

    public static Color operator *(float f, Color c) => c * f;

    /// <summary>
    /// A zero divisor does not throw; it yields infinity, or NaN for channels that are 0.
    /// </summary>
    public static Color operator /(Color c, float f) => new(c.r / f, c.g / f, c.b / f, c.a / f);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike the == operator on floats, so a colour
    /// always equals itself and works as a dictionary key.
    /// </summary>
    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => string.Format(
        CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);

    // h, s and v in 0..1; v may exceed 1 for HDR input. Alpha is ignored.
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = MathF.Max(rgb.r, MathF.Max(rgb.g, rgb.b));
        float min = MathF.Min(rgb.r, MathF.Min(rgb.g, rgb.b));
        float delta = max - min;

        v = max;
        // Black has no saturation, and the test avoids dividing by its zero maximum.
        s = max > 0f ? delta / max : 0f;

        // With all channels equal there is no hue; 0 is reported, and the divisions by delta below
        // are skipped.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }

        float sector;
        // The largest channel picks a third of the colour wheel, measured in sixths: red is
        // centred on 0, green on 2 and blue on 4. The other two channels shift it by at most 1
        // either way. A tie goes to the earlier test.
        if (max == rgb.r)
        {
            sector = (rgb.g - rgb.b) / delta;
        }
        else if (max == rgb.g)
        {
            sector = 2f + (rgb.b - rgb.r) / delta;
        }
        else
        {
            sector = 4f + (rgb.r - rgb.g) / delta;
        }

        // Hues on the magenta side of red come out negative and must wrap. Magenta (1, 0, 1) gives
        // sector -1, so -1/6 becomes 5/6.
        h = Maths.Repeat(sector / 6f, 1f);
    }

    // Hue wraps, so 1 and 0 are both red. Without hdr the result is clamped to 0..1.
    public static Color HSVToRGB(float h, float s, float v, bool hdr = true)
    {
        float rr, gg, bb;
        // Grey needs no hue, so h is not read here.
        if (s <= 0f)
        {
            rr = gg = bb = v;
        }
        else
        {
            // Splits the wheel into six sectors, with f as the position inside one. In each sector
            // one channel stays at v, one at the low level p, and the third either falls (q) or
            // rises (t). For h = 0.25, s = 1, v = 1: hh = 1.5, sector 1, f = 0.5, q = 0.5, p = 0,
            // giving (0.5, 1, 0).
            float hh = Maths.Repeat(h, 1f) * 6f;
            int sector = (int)MathF.Floor(hh);
            float f = hh - sector;
            float p = v * (1f - s);
            float q = v * (1f - s * f);
            float t = v * (1f - s * (1f - f));

            switch (sector)
            {
                case 0: rr = v; gg = t; bb = p; break;
                case 1: rr = q; gg = v; bb = p; break;
                case 2: rr = p; gg = v; bb = t; break;
                case 3: rr = p; gg = q; bb = v; break;
                case 4: rr = t; gg = p; bb = v; break;
                // Sector 5, from magenta back to red.
                default: rr = v; gg = p; bb = q; break;
            }
        }

        if (!hdr)
        {
            rr = Maths.Clamp01(rr);
            gg = Maths.Clamp01(gg);
            bb = Maths.Clamp01(bb);
        }

        return new Color(rr, gg, bb, 1f);
    }

    public static string ToHtmlRGB(Color c) =>
        string.Concat(ToHexByte(c.r), ToHexByte(c.g), ToHexByte(c.b));

    public static string ToHtmlRGBA(Color c) =>
        string.Concat(ToHexByte(c.r), ToHexByte(c.g), ToHexByte(c.b), ToHexByte(c.a));

    private static string ToHexByte(float component)
    {
        // Clamping first keeps the output at two digits, so an HDR value of 2 prints as FF. 0.5
        // gives 127.5, which rounds to the even 128 and prints as 80.
        int value = (int)MathF.Round(Maths.Clamp01(component) * 255f);
        return value.ToString("X2", CultureInfo.InvariantCulture);
    }

    // Accepts "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA", the same six or eight digits without '#',
    // and a handful of named colours (case-insensitive).
    public static bool TryParseHtmlString(string? html, out Color color)
    {
        // Failure leaves the result as transparent black, the same value as clear.
        color = default;
        if (string.IsNullOrEmpty(html))
        {
            return false;
        }

        if (html[0] != '#')
        {
            if (TryNamed(html, out color))
            {
                return true;
            }

            // Without '#' the short forms are refused: "#FFF" parses but "FFF" does not.
            return (html.Length == 6 || html.Length == 8) && TryParseHex(html, out color);
        }

        return TryParseHex(html.AsSpan(1), out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> digits, out Color color)
    {
        color = default;
        Span<int> values = stackalloc int[8];
        for (int i = 0; i < digits.Length; i++)
        {
            int d = HexValue(digits[i]);
            // The index test must come before the store below, since a ninth digit would fall
            // outside the buffer.
            if (d < 0 || i >= values.Length)
            {
                return false;
            }

            values[i] = d;
        }

        switch (digits.Length)
        {
            // Multiplying by 17 repeats the digit: 8 becomes 136, which is 0x88. Without a fourth
            // digit the colour is opaque.
            case 3:
            case 4:
                // Short form: each digit is doubled, so "F" means 0xFF.
                color = new Color(
                    values[0] * 17 / 255f,
                    values[1] * 17 / 255f,
                    values[2] * 17 / 255f,
                    digits.Length == 4 ? values[3] * 17 / 255f : 1f);
                return true;
            // Pairs are high digit first, so "80" is 8 * 16 + 0 = 128, about 0.502.
            case 6:
            case 8:
                color = new Color(
                    (values[0] * 16 + values[1]) / 255f,
                    (values[2] * 16 + values[3]) / 255f,
                    (values[4] * 16 + values[5]) / 255f,
                    digits.Length == 8 ? (values[6] * 16 + values[7]) / 255f : 1f);
                return true;
            // Lengths 0, 1, 2, 5 and 7 end here, including a lone '#'.
            default:
                return false;
        }
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static bool TryNamed(string name, out Color color)
    {
        uint rgb;
        switch (name.ToLowerInvariant())
        {
            case "red": rgb = 0xFF0000; break;
            case "cyan": rgb = 0x00FFFF; break;
            case "aqua": rgb = 0x00FFFF; break;
            case "blue": rgb = 0x0000FF; break;
            case "darkblue": rgb = 0x0000A0; break;
            case "lightblue": rgb = 0xADD8E6; break;
            case "purple": rgb = 0x800080; break;
            case "yellow": rgb = 0xFFFF00; break;
            case "lime": rgb = 0x00FF00; break;
            case "fuchsia": rgb = 0xFF00FF; break;
            case "magenta": rgb = 0xFF00FF; break;
            case "white": rgb = 0xFFFFFF; break;
            case "silver": rgb = 0xC0C0C0; break;
            case "grey": rgb = 0x808080; break;
            case "gray": rgb = 0x808080; break;
            case "black": rgb = 0x000000; break;
            case "orange": rgb = 0xFFA500; break;
            case "brown": rgb = 0xA52A2A; break;
            case "maroon": rgb = 0x800000; break;
            // Half-strength green, so it differs from Color.green; "lime" is the name that matches
            // that one.
            case "green": rgb = 0x008000; break;
            case "olive": rgb = 0x808000; break;
            case "navy": rgb = 0x000080; break;
            case "teal": rgb = 0x008080; break;
            default:
                color = default;
                return false;
        }

        // Unpacks red from the top byte down: 0xFFA500 gives 255, 165 and 0, so (1, 0.647, 0).
        color = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
        return true;
    }
}
