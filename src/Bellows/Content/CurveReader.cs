/*
 * Turns the JSON form of an animation curve into an AnimationCurve, or throws a ContentException
 * that carries the site of the offending value. Read accepts the two outer shapes, gathers the
 * options and hands the key list to Build. Build then makes two passes: the first parses the keys
 * through ReadKey and checks their order, the second computes the tangents that the content left
 * out. No state is kept between calls; the ContentSite passed down grows by a member or index at
 * each level, so an error points at the exact value.
 */
using System.Text.Json;
using Bellows.Animation;

namespace Bellows.Content;

/// <summary>
/// Reads an <see cref="AnimationCurve"/>: a list of keys, or an object with "keys", wrap modes and how to fill
/// the tangents a key leaves out. A key is [time, value], [time, value, in, out] or an object.
/// </summary>
internal static class CurveReader
{
    /// <summary>
    /// Content spells these names in any letter case, since Read parses them with ignoreCase; Flat
    /// applies when "tangents" is absent.
    /// </summary>
    private enum TangentFill { Flat, Linear, Smooth }

    public static AnimationCurve Read(JsonElement json, ContentSite site)
    {
        if (json.ValueKind == JsonValueKind.Array) return Build(json, TangentFill.Flat, WrapMode.Clamp, WrapMode.Clamp, site);
        if (json.ValueKind != JsonValueKind.Object) throw Expected(site, "a curve (a list of keys or { \"keys\": [...] })", json);
        JsonElement? keys = null;
        var pre = WrapMode.Clamp;
        var post = WrapMode.Clamp;
        var fill = TangentFill.Flat;
        foreach (var p in json.EnumerateObject())
        {
            var here = site.Member(p.Name);
            switch (p.Name)
            {
                case "keys": keys = p.Value; break;
                case "preWrapMode": pre = ReadEnum<WrapMode>(p.Value, here); break;
                case "postWrapMode": post = ReadEnum<WrapMode>(p.Value, here); break;
                // Properties are applied in document order, so a "preWrapMode" written after
                // "wrapMode" overrides that side, while one written before it is overwritten.
                case "wrapMode": pre = post = ReadEnum<WrapMode>(p.Value, here); break;
                case "tangents": fill = ReadEnum<TangentFill>(p.Value, here, ignoreCase: true); break;
                default: throw here.Error($"a curve has no key '{ContentJson.Clip(p.Name)}' (keys, preWrapMode, postWrapMode, wrapMode, tangents)");
            }
        }
        // The pattern fails both for a missing "keys" and for one of another kind. An explicit
        // JSON null still counts as present, so it is reported as "got null" rather than as
        // missing.
        if (keys is not { ValueKind: JsonValueKind.Array } list)
            throw site.Member("keys").Error(keys is null ? "a curve needs its \"keys\"" : $"expected a list of keys, got {ContentJson.Describe(keys.Value)}");
        return Build(list, fill, pre, post, site.Member("keys"));
    }

    private static AnimationCurve Build(JsonElement list, TangentFill fill, WrapMode pre, WrapMode post, ContentSite site)
    {
        int n = list.GetArrayLength();
        var keys = new Keyframe[n];
        var inGiven = new bool[n];
        var outGiven = new bool[n];
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            keys[i] = ReadKey(item, site.Index(i), out inGiven[i], out outGiven[i]);
            // Times are compared after conversion to float, so two that differ only beyond float
            // precision are rejected as equal. Strictly rising times also keep the divisor in
            // Slope above zero.
            if (i > 0 && keys[i].time <= keys[i - 1].time)
                throw site.Index(i).Error($"key times must rise: {keys[i].time} comes after {keys[i - 1].time}");
            i++;
        }
        // This needs its own pass because a key's right slope depends on the key after it. For
        // keys (0,0), (1,2), (3,2) the middle key has slopes 2 and 0: Linear gives it in 2 and out
        // 0, Smooth gives 1 for both, Flat gives 0. Under Linear an end key uses its one slope on
        // both sides, and a lone key gets 0.
        for (i = 0; i < n; i++)
        {
            if (inGiven[i] && outGiven[i]) continue;
            float left = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
            float right = i < n - 1 ? Slope(keys[i], keys[i + 1]) : 0f;
            (float inT, float outT) = fill switch
            {
                TangentFill.Linear => (i > 0 ? left : right, i < n - 1 ? right : left),
                TangentFill.Smooth => Smooth(i, n, left, right),
                _ => (0f, 0f),
            };
            // Each side is filled separately, so a key that gives only "outTangent" keeps it and
            // gets just the computed in tangent.
            if (!inGiven[i]) keys[i].inTangent = inT;
            if (!outGiven[i]) keys[i].outTangent = outT;
        }
        return new AnimationCurve(keys) { preWrapMode = pre, postWrapMode = post };
    }

    // Interior keys take the mean of both slopes; the ends stay flat so a curve starts and stops gently.
    private static (float, float) Smooth(int i, int n, float left, float right)
    {
        if (i == 0 || i == n - 1) return (0f, 0f);
        float t = (left + right) * 0.5f;
        return (t, t);
    }

    /// <summary>
    /// Needs b to be later than a; Build has checked the order before calling it.
    /// </summary>
    private static float Slope(in Keyframe a, in Keyframe b) => (b.value - a.value) / (b.time - a.time);

    /// <summary>
    /// The two flags tell Build which tangents the content wrote; without them a written 0 would
    /// look the same as an omitted tangent.
    /// </summary>
    private static Keyframe ReadKey(JsonElement json, ContentSite site, out bool inGiven, out bool outGiven)
    {
        inGiven = outGiven = false;
        if (json.ValueKind == JsonValueKind.Array)
        {
            int n = json.GetArrayLength();
            if (n is not (2 or 4)) throw site.Error($"expected a key as [time, value] or [time, value, inTangent, outTangent], got {n} numbers");
            var k = new Keyframe(ReadTime(json[0], site.Index(0)), ReadFloat(json[1], site.Index(1)));
            if (n == 4)
            {
                k.inTangent = ReadTangent(json[2], site.Index(2));
                k.outTangent = ReadTangent(json[3], site.Index(3));
                inGiven = outGiven = true;
            }
            return k;
        }
        if (json.ValueKind != JsonValueKind.Object) throw Expected(site, "a key ([time, value] or { \"time\": …, \"value\": … })", json);
        var key = new Keyframe();
        bool hasTime = false, hasValue = false;
        foreach (var p in json.EnumerateObject())
        {
            var here = site.Member(p.Name);
            switch (p.Name)
            {
                case "time": key.time = ReadTime(p.Value, here); hasTime = true; break;
                case "value": key.value = ReadFloat(p.Value, here); hasValue = true; break;
                case "inTangent": key.inTangent = ReadTangent(p.Value, here); inGiven = true; break;
                case "outTangent": key.outTangent = ReadTangent(p.Value, here); outGiven = true; break;
                case "tangent": key.inTangent = key.outTangent = ReadTangent(p.Value, here); inGiven = outGiven = true; break;
                default: throw here.Error($"a key has no field '{ContentJson.Clip(p.Name)}' (time, value, inTangent, outTangent, tangent)");
            }
        }
        // When both are missing, the message names "time".
        if (!hasTime || !hasValue) throw site.Error($"a key needs a \"{(hasTime ? "value" : "time")}\"");
        return key;
    }

    private static float ReadTime(JsonElement json, ContentSite site) => ReadFloat(json, site);

    private static float ReadFloat(JsonElement json, ContentSite site)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Expected(site, "a number", json);
        // The range is checked before the cast because casting a double such as 1e39 to float
        // would silently give infinity.
        if (!json.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue) throw site.Error($"{ContentJson.Clip(json.GetRawText())} is out of range for float");
        return (float)d;
    }

    // JSON has no infinity, and an infinite tangent is how a step is written.
    private static float ReadTangent(JsonElement json, ContentSite site)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            return json.GetString() switch
            {
                "step" or "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => throw Expected(site, "a tangent (a number, \"step\", \"Infinity\" or \"-Infinity\")", json),
            };
        }
        return ReadFloat(json, site);
    }

    private static T ReadEnum<T>(JsonElement json, ContentSite site, bool ignoreCase = false) where T : struct, Enum
    {
        // Enum.TryParse also accepts numbers in text, so "1" would pass as a defined member; the
        // int.TryParse test refuses it and only names get through.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse<T>(json.GetString(), ignoreCase, out var value)
            && Enum.IsDefined(value) && !int.TryParse(json.GetString(), out _))
            return value;
        var names = Enum.GetNames<T>().Select(n => ignoreCase ? n.ToLowerInvariant() : n);
        throw Expected(site, $"one of {string.Join(", ", names)}", json);
    }

    private static ContentException Expected(ContentSite site, string what, JsonElement got)
        => site.Error($"expected {what}, got {ContentJson.Describe(got)}");
}
