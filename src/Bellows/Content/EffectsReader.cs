/*
 * Reads effect values written in short form. TryRead goes by the wanted type and the JSON kind:
 * true means the value was made, false leaves the element to the caller, and a short form with a
 * wrong length throws. Single numbers and colours go back through the ValueReader, so list items
 * are read as they would be elsewhere and report their own index.
 */
using System.Text.Json;
using Bellows.Rendering;

namespace Bellows.Content;

/// <summary>
/// The short content forms of effect values: a <see cref="ParticleRange"/> as a number or [min, max], and a
/// <see cref="Gradient"/> as a list of colours spread evenly from 0 to 1. The object forms are ordinary records.
/// </summary>
internal static class EffectsReader
{
    public static bool TryRead(ValueReader reader, JsonElement json, Type type, ContentSite site, out object? value)
    {
        value = null;
        if (type == typeof(ParticleRange))
        {
            if (json.ValueKind == JsonValueKind.Number)
            {
                value = new ParticleRange(json.GetSingle());
                return true;
            }
            if (json.ValueKind == JsonValueKind.Array)
            {
                if (json.GetArrayLength() != 2) throw site.Error($"a range is a number or [min, max], not a list of {json.GetArrayLength()}");
                float min = (float)reader.Read(json[0], typeof(float), 0f, site.Index(0))!;
                float max = (float)reader.Read(json[1], typeof(float), 0f, site.Index(1))!;
                value = new ParticleRange(min, max);
                return true;
            }
            // An object or other kind is not a short form, so the caller gets false and no error.
            return false;
        }
        if (type == typeof(Gradient) && json.ValueKind == JsonValueKind.Array)
        {
            int n = json.GetArrayLength();
            if (n == 0) throw site.Error("a gradient needs at least one colour");
            var colors = new GradientColorKey[n];
            var alphas = new GradientAlphaKey[n];
            for (int i = 0; i < n; i++)
            {
                var c = (Color)reader.Read(json[i], typeof(Color), Color.white, site.Index(i))!;
                // Three colours land at 0, 0.5 and 1. A lone colour is put at 0, because 0 / (1 -
                // 1) would give NaN.
                float t = n == 1 ? 0f : i / (float)(n - 1);
                colors[i] = new GradientColorKey(c, t);
                // The alpha goes into its own key at the same time as the colour.
                alphas[i] = new GradientAlphaKey(c.a, t);
            }
            value = new Gradient { colorKeys = colors, alphaKeys = alphas };
            return true;
        }
        return false;
    }
}
