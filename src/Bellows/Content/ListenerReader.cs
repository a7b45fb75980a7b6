/*
 * Turns a JSON list of listeners into an event object of the requested type, with one
 * PersistentCall for each item in list order. Read creates the event, ReadCall resolves the target
 * and checks the method, and SetArgument stores a fixed argument and picks the call mode from it.
 * Targets are resolved at once through the shared ValueReader, so the objects they name must
 * already exist when Read is called. A bad entry throws an error naming its place in the list, and
 * no event is returned.
 */
using System.Text.Json;

namespace Bellows.Content;

/// <summary>
/// Authored listener lists: <c>[{ "target": "#Path:Type", "method": "Name", "arg": … }]</c>. The argument's
/// JSON kind decides the call mode; the method must exist on the target and accept the argument.
/// </summary>
internal sealed class ListenerReader
{
    private readonly ValueReader _values;

    public ListenerReader(ValueReader values) => _values = values;

    public EngineEventBase Read(JsonElement json, Type eventType, ContentSite site)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw site.Error($"expected a list of listeners ([{{ \"target\": …, \"method\": … }}]), got {ContentJson.Describe(json)}");
        // An empty array gives an event without listeners.
        var ev = (EngineEventBase)ContentJson.Create(eventType, site);
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            ev.AddPersistentListener(ReadCall(item, site.Index(i)));
            i++;
        }
        return ev;
    }

    private PersistentCall ReadCall(JsonElement json, ContentSite site)
    {
        if (json.ValueKind != JsonValueKind.Object) throw site.Error($"expected a listener object, got {ContentJson.Describe(json)}");
        // Keys are collected before any is used, so their order in the file does not matter; if
        // one is repeated, the last wins.
        JsonElement? target = null, method = null, arg = null;
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target": target = p.Value; break;
                case "method": method = p.Value; break;
                case "arg": arg = p.Value; break;
                default: throw site.Member(p.Name).Error($"a listener has no key '{ContentJson.Clip(p.Name)}' (use target, method and arg)");
            }
        }
        if (target is not { ValueKind: JsonValueKind.String } t) throw site.Member("target").Error("a listener needs a \"target\" reference");
        if (method is not { ValueKind: JsonValueKind.String } m || string.IsNullOrEmpty(m.GetString()))
            throw site.Member("method").Error("a listener needs a \"method\" name");

        // The target may be any engine object, since the method is looked up on its runtime type
        // below.
        var targetObject = _values.ResolveReference(t.GetString()!, typeof(EngineObject), site.Member("target"));
        var methodName = m.GetString()!;
        var targetType = targetObject.GetType();
        // Checking here makes a misspelt method name fail at load time with its place in the file.
        if (!MethodCache.HasMethod(targetType, methodName))
            throw site.Member("method").Error($"{ContentJson.TypeName(targetType)} has no method '{ContentJson.Clip(methodName)}' taking no argument or one");
        // EventDefined stays in force when there is no "arg" key. A written "arg": null is not the
        // same as leaving it out: it goes on to SetArgument, which rejects it.
        var call = new PersistentCall { target = targetObject, methodName = methodName, mode = PersistentListenerMode.EventDefined };
        if (arg is { } a) SetArgument(call, a, MethodCache.ParameterTypeOf(targetType, methodName), site.Member("arg"));
        return call;
    }

    /// <summary>
    /// Sets the argument field and mode first and compares types last. A mismatch throws, so the
    /// half-set call is not added to an event.
    /// </summary>
    private void SetArgument(PersistentCall call, JsonElement arg, Type? parameter, ContentSite site)
    {
        if (parameter is null) throw site.Error($"{ContentJson.Clip(call.methodName)} takes no argument");
        Type given;
        switch (arg.ValueKind)
        {
            // A string starting with '#' or '@' is read as a reference even when the method takes
            // a string. It is then resolved as a plain EngineObject, and the check at the end
            // reports the mismatch.
            case JsonValueKind.String when arg.GetString() is { Length: > 0 } s && (s[0] == '#' || s[0] == '@'):
                var wanted = typeof(EngineObject).IsAssignableFrom(parameter) ? parameter : typeof(EngineObject);
                call.objectArgument = _values.ResolveReference(s, wanted, site);
                call.mode = PersistentListenerMode.Object;
                given = call.objectArgument.GetType();
                break;
            case JsonValueKind.String:
                call.stringArgument = arg.GetString();
                call.mode = PersistentListenerMode.String;
                given = typeof(string);
                break;
            case JsonValueKind.True or JsonValueKind.False:
                call.boolArgument = arg.ValueKind == JsonValueKind.True;
                call.mode = PersistentListenerMode.Bool;
                given = typeof(bool);
                break;
            // A whole number stays an int unless the method wants a float: "arg": 2 for SetSpeed(float).
            case JsonValueKind.Number when parameter != typeof(float) && arg.TryGetInt32(out var whole):
                // For an int parameter, 2 is stored as an int. 2.5 and 3000000000 fail TryGetInt32
                // and go on to the float case, where the last check rejects them for an int
                // method.
                call.intArgument = whole;
                call.mode = PersistentListenerMode.Int;
                given = typeof(int);
                break;
            case JsonValueKind.Number:
                // Tested as a double before the cast, which would otherwise turn a value such as
                // 1e300 into infinity.
                if (!arg.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue) throw site.Error($"{ContentJson.Clip(arg.GetRawText())} is out of range for float");
                call.floatArgument = (float)d;
                call.mode = PersistentListenerMode.Float;
                given = typeof(float);
                break;
            default:
                throw site.Error($"expected a string, number, bool or reference, got {ContentJson.Describe(arg)}");
        }
        // This tests assignability, not numeric conversion: a parameter of type object takes any
        // of these arguments, while a double parameter accepts neither an int nor a float.
        if (!parameter.IsAssignableFrom(given))
            throw site.Error($"{ContentJson.Clip(call.methodName)} takes {ContentJson.TypeName(parameter)}, not {ContentJson.TypeName(given)}");
    }
}
