namespace Bellows.Rendering;

/// <summary>
/// Colour along 0..1 from colour keys and alpha keys, kept apart so a fade can be authored without
/// repeating the colours. Keys need not be sorted when set; evaluation allocates nothing.
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    public GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];
    public GradientMode mode = GradientMode.Blend;

    public Gradient() { }

    /// <summary>From one colour (with its alpha) to another.</summary>
    public Gradient(Color from, Color to)
    {
        colorKeys = [new(from, 0f), new(to, 1f)];
        alphaKeys = [new(from.a, 0f), new(to.a, 1f)];
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        colorKeys = (GradientColorKey[])colors.Clone();
        alphaKeys = (GradientAlphaKey[])alphas.Clone();
        Array.Sort(colorKeys, static (a, b) => a.time.CompareTo(b.time));
        Array.Sort(alphaKeys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Color Evaluate(float time)
    {
        time = Maths.Clamp01(time);
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (keys is null || keys.Length == 0) return Color.white;
        // Keys authored out of order still work: find the nearest key at or before t and after it.
        int before = -1, after = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            float kt = keys[i].time;
            if (kt <= t && (before < 0 || kt >= keys[before].time)) before = i;
            if (kt > t && (after < 0 || kt < keys[after].time)) after = i;
        }
        if (before < 0) return keys[after].color;
        if (after < 0 || mode == GradientMode.Fixed) return keys[before].color;
        var a = keys[before];
        var b = keys[after];
        return Color.LerpUnclamped(a.color, b.color, (t - a.time) / (b.time - a.time));
    }

    private float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (keys is null || keys.Length == 0) return 1f;
        int before = -1, after = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            float kt = keys[i].time;
            if (kt <= t && (before < 0 || kt >= keys[before].time)) before = i;
            if (kt > t && (after < 0 || kt < keys[after].time)) after = i;
        }
        if (before < 0) return keys[after].alpha;
        if (after < 0 || mode == GradientMode.Fixed) return keys[before].alpha;
        var a = keys[before];
        var b = keys[after];
        return a.alpha + (b.alpha - a.alpha) * (t - a.time) / (b.time - a.time);
    }
}
