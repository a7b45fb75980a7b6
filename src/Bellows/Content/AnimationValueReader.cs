using System.Text.Json;
using Bellows.Animation;

namespace Bellows.Content;

/// <summary>The parts of clips that content writes in a form of their own, checked where they are written.</summary>
internal static class AnimationValueReader
{
    /// <summary>A clip's curve: a record whose property must be one the animator can drive.</summary>
    public static AnimationClipCurve ReadClipCurve(ValueReader reader, JsonElement json, ContentSite site)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw site.Error($"expected a curve entry ({{ \"path\": …, \"property\": …, \"curve\": … }}), got {ContentJson.Describe(json)}");
        var entry = new AnimationClipCurve();
        reader.FillFields(entry, json, site);
        if (!AnimatedProperties.TryParse(entry.property, out _))
            throw site.Member("property").Error($"'{ContentJson.Clip(entry.property)}' is not an animatable property ({AnimatedProperties.Names})");
        if (entry.curve is null) throw site.Member("curve").Error("a curve entry needs its curve");
        entry.path ??= "";
        return entry;
    }

    /// <summary>
    /// { "time": 0.55, "function": "OnStrike", "arg": 2 }. "arg" may be a number (a whole one fills both the int
    /// and the float parameter), a string or true/false (1 or 0); the receiver's parameter type picks which one
    /// it gets. The field names themselves work too.
    /// </summary>
    public static AnimationEvent ReadEvent(ValueReader reader, JsonElement json, ContentSite site)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw site.Error($"expected an event ({{ \"time\": …, \"function\": … }}), got {ContentJson.Describe(json)}");
        var e = new AnimationEvent();
        reader.FillFields(e, json, site, (key, value, here) =>
        {
            switch (key)
            {
                case "function":
                    e.functionName = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw here.Error($"expected a method name, got {ContentJson.Describe(value)}");
                    return true;
                case "arg":
                    ReadArgument(e, value, here);
                    return true;
                default:
                    return false;
            }
        });
        if (string.IsNullOrEmpty(e.functionName)) throw site.Error("an event needs the \"function\" it calls");
        if (!float.IsFinite(e.time) || e.time < 0) throw site.Member("time").Error($"an event's time must be 0 or more, got {e.time}");
        return e;
    }

    private static void ReadArgument(AnimationEvent e, JsonElement value, ContentSite site)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                e.stringParameter = value.GetString();
                break;
            case JsonValueKind.True or JsonValueKind.False:
                e.intParameter = value.ValueKind == JsonValueKind.True ? 1 : 0;
                e.floatParameter = e.intParameter;
                break;
            case JsonValueKind.Number:
                if (!value.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue) throw site.Error($"{ContentJson.Clip(value.GetRawText())} is out of range for float");
                e.floatParameter = (float)d;
                if (Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue) e.intParameter = (int)d;
                break;
            default:
                throw site.Error($"expected a number, a string or true/false, got {ContentJson.Describe(value)}");
        }
    }
}
