/*
 * Converts parsed JSON into .NET values by reflection; the type of the field being filled picks
 * the conversion, and JSON of an unsuitable shape is refused. FillFields walks an object's keys,
 * finds the field for each and calls Read, which tests the type in a fixed order and hands over to
 * one helper. Collections, records and inline assets call back into Read or FillFields, so nesting
 * of any depth is handled by recursion. A ContentSite travels down with the value and is extended
 * by a member name or index at each level, so that an error points at the exact place. The first
 * problem throws, and fields set before it keep their new values.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Bellows.Content;

/// <summary>
/// Turns JSON values into field values of one content file: numbers, enums, vectors, colours, collections,
/// records, references to objects of the file ("#…"), to resources ("@…"), assets written in place and
/// authored listener lists.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Given to Cloner.CopyFields by ReadRecord as a map with no replacements in it. It is static
    /// and shared by all readers, so an entry added here would affect later record copies
    /// everywhere.
    /// </summary>
    private static readonly Dictionary<EngineObject, EngineObject> s_noRemap = new(ReferenceEqualityComparer.Instance);

    private readonly JsonContentProvider _provider;
    /// <summary>
    /// A null delegate and a null result mean different things to ResolveReference: the first says
    /// the file has no objects at all, the second that this path was not found. Each gets its own
    /// error.
    /// </summary>
    private readonly Func<string, GameObject?>? _findLocal;
    private readonly ListenerReader _listeners;

    /// <param name="findLocal">Finds an object of the file by '#' path; null for files without objects (assets).</param>
    public ValueReader(JsonContentProvider provider, Func<string, GameObject?>? findLocal)
    {
        _provider = provider;
        _findLocal = findLocal;
        // Hands out this reader before the constructor has returned, so it stays last, after the
        // other two fields are set.
        _listeners = new ListenerReader(this);
    }

    /// <summary>
    /// Fills the serialised fields of <paramref name="target"/> from a JSON object. <paramref name="special"/>
    /// gets first look at each key (the loader's own keys such as "type" or "enabled") and returns true when it
    /// has taken it.
    /// </summary>
    public void FillFields(object target, JsonElement json, ContentSite site, Func<string, JsonElement, ContentSite, bool>? special = null)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw site.Error($"expected an object for {ContentJson.TypeName(target.GetType())}, got {ContentJson.Describe(json)}");
        var fields = SerializedMembers.For(target.GetType());
        // Keys are applied in document order. A key written twice is read twice and the later
        // value wins; for a nested record the second reading starts from what the first one
        // stored, because the current value is fetched again each time.
        foreach (var property in json.EnumerateObject())
        {
            var here = site.Member(property.Name);
            // Runs before the field lookup, so a key taken here neither reaches a field of the
            // same name nor raises the unknown field error.
            if (special is not null && special(property.Name, property.Value, here)) continue;
            var field = FindField(fields, property.Name)
                ?? throw here.Error($"{ContentJson.TypeName(target.GetType())} has no field '{ContentJson.Clip(property.Name)}'");
            // The current value goes along because records keep the members that the JSON leaves
            // out, and event fields take their concrete type from it.
            var value = Read(property.Value, field.FieldType, field.GetValue(target), here);
            // The target may be a boxed struct, as it is when ReadRecord fills a value type.
            // SetValue then changes the box itself, and the caller must go on using that same box.
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Content may leave out the leading underscore of a field name: "speed" finds speed, or
    /// failing that _speed. There are two passes so that an exact name wins wherever it stands in
    /// the list; in a single pass an earlier _speed would hide speed. Case must match in both.
    /// </summary>
    private static FieldInfo? FindField(IReadOnlyList<FieldInfo> fields, string key)
    {
        foreach (var f in fields)
        {
            if (f.Name == key) return f;
        }
        foreach (var f in fields)
        {
            if (f.Name.Length == key.Length + 1 && f.Name[0] == '_' && f.Name.AsSpan(1).SequenceEqual(key)) return f;
        }
        return null;
    }

    /// <summary>The value for a field of type <paramref name="type"/>; <paramref name="current"/> is what it holds now.</summary>
    public object? Read(JsonElement json, Type type, object? current, ContentSite site)
    {
        // Null is settled here for all types, so the helpers below never see it as the value
        // itself. Reference types take it as it is, list and array elements included; value types
        // cannot hold it and raise an error.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType) return null;
            throw Expected(site, What(type), json);
        }
        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected(site, "a string", json);
        }
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(site, "true or false", json),
            };
        }
        if (type.IsEnum) return ReadEnum(json, type, site);
        // Has to come before the IsPrimitive test, because char is a primitive type too and would
        // otherwise be read as a number.
        if (type == typeof(char)) return ReadChar(json, site);
        // Decimal is named separately because IsPrimitive is false for it.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(json, type, site);
        if (type == typeof(Vector2)) { var v = ReadAxes(json, "xy", site, "a Vector2"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = ReadAxes(json, "xyz", site, "a Vector3"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = ReadAxes(json, "xyzw", site, "a Vector4"); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(json, site);
        if (type == typeof(Color)) return ReadColor(json, site);
        if (type == typeof(Physics.LayerMask)) return ReadLayerMask(json, site);
        if (type == typeof(Animation.AnimationCurve)) return CurveReader.Read(json, site);
        if (type == typeof(Animation.AnimationEvent)) return AnimationValueReader.ReadEvent(this, json, site);
        if (type == typeof(Animation.AnimationClipCurve)) return AnimationValueReader.ReadClipCurve(this, json, site);
        // A false result means the type is not one that EffectsReader handles, and the tests below
        // go on.
        if (EffectsReader.TryRead(this, json, type, site, out var effect)) return effect;
        // The runtime type of the value already in the field is preferred, so a field declared
        // with a base event type is read as the concrete type it holds. The declared type serves
        // only when the field is empty.
        if (typeof(EngineEventBase).IsAssignableFrom(type)) return _listeners.Read(json, current?.GetType() ?? type, site);
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadEngineObject(json, type, site);
        if (type.IsArray) return ReadArray(json, type, site);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(json, type, site);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return ReadDictionary(json, type, site);
        if (SerializedMembers.IsSerializableType(type)) return ReadRecord(json, type, current, site);
        throw site.Error($"{ContentJson.TypeName(type)} cannot be written in content");
    }

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller. Writing "throw Expected(...)"
    /// lets it stand in conditional and switch expressions and shows the compiler that the path
    /// ends there.
    /// </summary>
    private static ContentException Expected(ContentSite site, string what, JsonElement got)
        => site.Error($"expected {what}, got {ContentJson.Describe(got)}");

    private static string What(Type type) => type.IsPrimitive || type == typeof(decimal) ? "a number" : $"a {ContentJson.TypeName(type)}";

    // ---- layers ------------------------------------------------------------------------------

    /// <summary>A layer by number (0 to 31) or by name.</summary>
    public static int ReadLayer(JsonElement json, ContentSite site)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            int named = Physics.LayerMask.NameToLayer(name);
            // NameToLayer signals an unknown name with a negative number, which must not get
            // through to the shift in ReadLayerMask.
            return named >= 0 ? named : throw site.Error($"there is no layer named \"{ContentJson.Clip(name)}\"");
        }
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for a fraction or an overflow, so 2.5 is reported here, while 40 parses and fails
        // the range check below.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt32(out int layer)) throw Expected(site, "a layer number or name", json);
        // ReadLayerMask depends on this range: C# takes the shift count of an int modulo 32, so
        // layer 32 would silently set the bit of layer 0.
        return layer is >= 0 and < Physics.LayerMask.Count ? layer : throw site.Error($"layer {layer} is outside 0 to 31");
    }

    /// <summary>A mask as its number, or a list of layer names and numbers.</summary>
    private static Physics.LayerMask ReadLayerMask(JsonElement json, ContentSite site)
    {
        // A bare number is the whole bit mask, whereas a number inside a list is a layer index. So
        // 5 means layers 0 and 2, but [5] means layer 5 alone, which is mask 32.
        if (json.ValueKind == JsonValueKind.Number)
            return json.TryGetInt32(out int mask) ? new Physics.LayerMask(mask) : throw site.Error($"{ContentJson.Clip(json.GetRawText())} is not a layer mask");
        if (json.ValueKind != JsonValueKind.Array) throw Expected(site, "a layer mask (a number or a list of layers)", json);
        int bits = 0;
        int i = 0;
        // Sets one bit per layer: [0, 3] gives 1 | 8 = 9. A layer listed twice changes nothing,
        // and an empty list gives a mask of 0.
        foreach (var item in json.EnumerateArray()) bits |= 1 << ReadLayer(item, site.Index(i++));
        return new Physics.LayerMask(bits);
    }

    // ---- scalars -----------------------------------------------------------------------------

    private static object ReadNumber(JsonElement json, Type type, ContentSite site)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Expected(site, "a number", json);
        var code = Type.GetTypeCode(type);
        switch (code)
        {
            case TypeCode.Single:
                // Parsed as a double first so that a value too large for float can be seen and
                // refused. 1e39 is a valid double, but the cast would turn it into infinity.
                if (!json.TryGetDouble(out var f) || Math.Abs(f) > float.MaxValue)
                    throw site.Error($"{ContentJson.Clip(json.GetRawText())} is out of range for float");
                return (float)f;
            case TypeCode.Double:
                return json.TryGetDouble(out var d) ? d : throw site.Error($"{ContentJson.Clip(json.GetRawText())} is out of range for double");
            case TypeCode.Decimal:
                return json.TryGetDecimal(out var m) ? m : throw site.Error($"{ContentJson.Clip(json.GetRawText())} is out of range for decimal");
        }
        // Integers go through decimal because it holds every 64-bit value exactly, which double
        // does not above 2^53. Only the value has to be whole, not its spelling, so 3.0 is
        // accepted as 3.
        if (!json.TryGetDecimal(out var whole) || whole != decimal.Truncate(whole))
        {
            // Sorts out which error to report. 2.5 has a fraction and gets "a whole number"; 1e40
            // does not fit a decimal but has no fraction, so it is reported as out of range.
            if (json.TryGetDouble(out var any) && Math.Floor(any) != any) throw Expected(site, "a whole number", json);
            throw site.Error($"{ContentJson.Clip(json.GetRawText())} is out of range for {ContentJson.TypeName(type)}");
        }
        // Native-sized integers are primitive but have the type code Object. They are refused here
        // with a site, before IntegerRange would throw an exception that names no place in the
        // content.
        if (code == TypeCode.Object) throw site.Error($"{ContentJson.TypeName(type)} cannot be written in content");
        var (min, max) = IntegerRange(code);
        // Checked by hand because ChangeType would throw an OverflowException without a site. For
        // a byte field, 300 stops here.
        if (whole < min || whole > max) throw site.Error($"{ContentJson.Clip(json.GetRawText())} is out of range for {ContentJson.TypeName(type)}");
        // The result is boxed as exactly the requested type, which matters because a boxed decimal
        // cannot be stored in an integer field by reflection.
        return Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Covers just the integer codes. ReadNumber deals with float, double, decimal and Object
    /// before calling, so the last arm is reached only if a new kind of type is let through.
    /// </summary>
    private static (decimal Min, decimal Max) IntegerRange(TypeCode code) => code switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        TypeCode.UInt64 => (ulong.MinValue, ulong.MaxValue),
        _ => throw new NotSupportedException($"{code} is not an integer type"),
    };

    private static object ReadChar(JsonElement json, ContentSite site)
    {
        // Length counts UTF-16 units, so a symbol that needs a surrogate pair, such as an emoji,
        // has length 2 and is refused, as is an empty string.
        if (json.ValueKind == JsonValueKind.String && json.GetString() is { Length: 1 } s) return s[0];
        throw Expected(site, "a one-character string", json);
    }

    private static object ReadEnum(JsonElement json, Type type, ContentSite site)
    {
        var name = ContentJson.TypeName(type);
        if (json.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(json.GetString()))
            throw Expected(site, $"the name of a {name} value", json);
        // Empty parts are kept on purpose of the check below: "A||B" splits into three parts and
        // the empty middle one is reported instead of being dropped.
        var parts = json.GetString()!.Split('|', StringSplitOptions.TrimEntries);
        if (parts.Length > 1 && !type.IsDefined(typeof(FlagsAttribute)))
            throw site.Error($"{name} is not a flags enum, so values cannot be combined with '|'");
        // Each part must be a declared name before Enum.Parse sees the text, because Parse would
        // also accept numbers such as "3".
        foreach (var part in parts)
        {
            // Enum.IsDefined on a string is case-sensitive, which is what content wants.
            if (part.Length == 0 || !Enum.IsDefined(type, part))
                throw site.Error($"'{ContentJson.Clip(part)}' is not a {name} value (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        // Enum.Parse expects commas between combined names, so "Read | Write" is passed on as
        // "Read, Write" and the values are ORed together.
        return Enum.Parse(type, string.Join(", ", parts), ignoreCase: false);
    }

    // ---- vectors and colours -----------------------------------------------------------------

    private static float[] ReadAxes(JsonElement json, string axes, ContentSite site, string what)
    {
        // Starts as all zeros, and the object form may leave axes out: {"y": 2} read with "xyz"
        // gives 0, 2, 0. The field's previous value plays no part, unlike in ReadRecord. Callers
        // for which a missing axis must not mean 0 check for it themselves, as ReadQuaternion and
        // ReadColor do.
        var values = new float[axes.Length];
        if (json.ValueKind == JsonValueKind.Array)
        {
            if (json.GetArrayLength() != axes.Length)
                throw site.Error($"expected {what} as {axes.Length} numbers, got {json.GetArrayLength()}");
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                values[i] = (float)ReadNumber(item, typeof(float), site.Index(i));
                i++;
            }
            return values;
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in json.EnumerateObject())
            {
                // Only a single character can name an axis, and IndexOf is case-sensitive, so "X"
                // is refused. A repeated axis keeps its last value.
                int axis = p.Name.Length == 1 ? axes.IndexOf(p.Name[0]) : -1;
                if (axis < 0) throw site.Member(p.Name).Error($"{what} has no axis '{ContentJson.Clip(p.Name)}' (use {string.Join(", ", axes.ToCharArray())})");
                values[axis] = (float)ReadNumber(p.Value, typeof(float), site.Member(p.Name));
            }
            return values;
        }
        throw Expected(site, $"{what} ([{string.Join(", ", axes.ToCharArray())}])", json);
    }

    private static object ReadQuaternion(JsonElement json, ContentSite site)
    {
        // The array length selects the meaning: three numbers are Euler angles in degrees, four
        // are the raw components. Any other length falls through to ReadAxes below, which reports
        // that 4 numbers were expected.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3)
        {
            var e = ReadAxes(json, "xyz", site, "Euler angles");
            return Quat.Euler(e[0], e[1], e[2]);
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            // ReadAxes would fill a missing component with 0 and so yield a different rotation
            // without a word; here all four must be present.
            foreach (var axis in "xyzw")
            {
                if (!json.TryGetProperty(axis.ToString(), out _))
                    throw site.Error($"a quaternion written as an object needs x, y, z and w; '{axis}' is missing");
            }
        }
        else if (json.ValueKind != JsonValueKind.Array)
        {
            throw Expected(site, "a rotation ([x, y, z] in degrees or [x, y, z, w])", json);
        }
        var q = ReadAxes(json, "xyzw", site, "a quaternion");
        return new Quaternion(q[0], q[1], q[2], q[3]);
    }

    private static object ReadColor(JsonElement json, ContentSite site)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                return Color.TryParseHtmlString(json.GetString(), out var parsed)
                    ? parsed
                    : throw Expected(site, "a colour (\"#RRGGBB\" or \"#RRGGBBAA\")", json);
            case JsonValueKind.Array:
                int n = json.GetArrayLength();
                if (n is not (3 or 4)) throw site.Error($"expected a colour as 3 or 4 numbers, got {n}");
                // The axis string must match the array length, since ReadAxes insists on equal
                // counts. With three numbers there is no rgba[3], and alpha becomes 1.
                var rgba = n == 3 ? ReadAxes(json, "rgb", site, "a colour") : ReadAxes(json, "rgba", site, "a colour");
                return new Color(rgba[0], rgba[1], rgba[2], n == 4 ? rgba[3] : 1f);
            case JsonValueKind.Object:
                var c = ReadAxes(json, "rgba", site, "a colour");
                // An omitted alpha and a written 0 both come back from ReadAxes as 0, so the JSON
                // is asked again. {"r": 1} gives an opaque red, {"r": 1, "a": 0} a fully
                // transparent one.
                return new Color(c[0], c[1], c[2], json.TryGetProperty("a", out _) ? c[3] : 1f);
            default:
                throw Expected(site, "a colour (\"#RRGGBB\", [r, g, b] or [r, g, b, a])", json);
        }
    }

    // ---- collections and records -------------------------------------------------------------

    private object ReadArray(JsonElement json, Type type, ContentSite site)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(site, "an array", json);
        var elementType = type.GetElementType()!;
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Elements are read with no current value: the array replaces the old one as a whole,
            // and a record inside it starts from a newly created instance, not from the element
            // that had this index before.
            array.SetValue(Read(item, elementType, null, site.Index(i)), i);
            i++;
        }
        return array;
    }

    private object ReadList(JsonElement json, Type type, ContentSite site)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(site, "an array", json);
        var elementType = type.GetGenericArguments()[0];
        // The argument is the initial capacity, not a count, so the list starts empty and is
        // filled by Add. The non-generic IList is used because the element type is known only at
        // run time.
        var list = (IList)Activator.CreateInstance(type, json.GetArrayLength())!;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            list.Add(Read(item, elementType, null, site.Index(i)));
            i++;
        }
        return list;
    }

    private object ReadDictionary(JsonElement json, Type type, ContentSite site)
    {
        var args = type.GetGenericArguments();
        if (args[0] != typeof(string)) throw site.Error($"{ContentJson.TypeName(type)} cannot be written in content (keys must be strings)");
        if (json.ValueKind != JsonValueKind.Object) throw Expected(site, "an object", json);
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        // Assigning through the indexer lets a repeated key overwrite the earlier entry, where Add
        // would throw. The dictionary is new, so entries the field held before are gone unless the
        // JSON repeats them.
        foreach (var p in json.EnumerateObject()) dictionary[p.Name] = Read(p.Value, args[1], null, site.Member(p.Name));
        return dictionary;
    }

    // Only the keys given change: the rest keep the record's current values, so a template override can set
    // one field of a nested record. Class records are copied first because an initialiser may share one.
    private object ReadRecord(JsonElement json, Type type, object? current, ContentSite site)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected(site, $"an object ({ContentJson.TypeName(type)})", json);
        object record;
        if (type.IsValueType)
        {
            // The current value is a boxed copy of the field's struct. FillFields changes that
            // box, and the change reaches the field only when the caller stores the returned
            // object. Collection elements have no current value and start from a created one.
            record = current ?? ContentJson.Create(type, site);
        }
        else
        {
            record = ContentJson.Create(type, site);
            // Values are carried over only if the current object is exactly of the declared type.
            // An instance of a derived class is not copied, and the new record then keeps its
            // initial values for keys that are not given.
            if (current is not null && current.GetType() == type) Cloner.CopyFields(current, record, s_noRemap);
        }
        FillFields(record, json, site);
        return record;
    }

    // ---- references --------------------------------------------------------------------------

    private object? ReadEngineObject(JsonElement json, Type type, ContentSite site)
    {
        // Only asset types may be written in place. A string for the same field falls through and
        // is resolved as a reference.
        if (json.ValueKind == JsonValueKind.Object && typeof(Asset).IsAssignableFrom(type)) return ReadInlineAsset(json, type, site);
        if (json.ValueKind != JsonValueKind.String)
        {
            var forms = typeof(Asset).IsAssignableFrom(type) ? "'@Resource/Path' or an asset object" : "'#Path/To/Object' or '@Resource/Path'";
            throw Expected(site, $"a reference ({forms}) for {ContentJson.TypeName(type)}", json);
        }
        return ResolveReference(json.GetString()!, type, site);
    }

    /// <summary>Resolves "#path[:Type]" or "@path[:Type]" to something that fits <paramref name="wanted"/>.</summary>
    public EngineObject ResolveReference(string text, Type wanted, ContentSite site)
    {
        if (text.Length < 2 || (text[0] != '#' && text[0] != '@'))
            throw site.Error($"expected a reference ('#Path/To/Object' or '@Resource/Path') for {ContentJson.TypeName(wanted)}, got \"{ContentJson.Clip(text)}\"");
        // The marker character is dropped first, then the optional type is split off:
        // "#Door/Lamp:Light" gives the path "Door/Lamp" and the type name "Light". Without a
        // suffix the type name is null.
        var (path, typeName) = ContentJson.SplitTypeSuffix(text[1..]);
        var pick = typeName is null ? null : _provider.Types.Resolve(typeName, site);
        if (text[0] == '#')
        {
            if (_findLocal is null) throw site.Error($"'{ContentJson.Clip(text)}' refers to an object, but this file has none");
            var go = _findLocal(path) ?? throw site.Error($"no object '{ContentJson.Clip(path)}' in this file");
            return Select(go, pick, wanted, text, site);
        }
        var normalised = ContentJson.NormalisePath(path) ?? throw site.Error($"'{ContentJson.Clip(path)}' is not a resource path");
        // The type in the suffix, when there is one, tells the provider what to look for in
        // preference to the field's type. The result is still checked against both below, so a
        // suffix can narrow the choice but cannot get round the field's type.
        var resource = _provider.ResolveResourceReference(normalised, pick ?? wanted, site);
        // A resource that is an object template is treated like an object of the file: Select
        // returns the template itself or one of its components.
        if (resource is GameObject template) return Select(template, pick, wanted, text, site);
        if (pick is not null && !pick.IsInstanceOfType(resource))
            throw site.Error($"'{ContentJson.Clip(text)}' is a {ContentJson.TypeName(resource.GetType())}, not a {ContentJson.TypeName(pick)}");
        if (!wanted.IsInstanceOfType(resource))
            throw site.Error($"'{ContentJson.Clip(text)}' is a {ContentJson.TypeName(resource.GetType())}; a {ContentJson.TypeName(wanted)} field cannot hold it");
        return resource;
    }

    /// <summary>
    /// Shared by '#' references and '@' references to templates. With a suffix, the named component
    /// is fetched and must also fit the field. Without one, the field's type decides between the
    /// object and a component on it.
    /// </summary>
    private static EngineObject Select(GameObject go, Type? pick, Type wanted, string text, ContentSite site)
    {
        if (pick is not null)
        {
            if (!typeof(Component).IsAssignableFrom(pick)) throw site.Error($"{ContentJson.TypeName(pick)} in '{ContentJson.Clip(text)}' is not a component type");
            var picked = go.GetComponent(pick) ?? throw site.Error($"'{ContentJson.Clip(go.GetPath())}' has no {ContentJson.TypeName(pick)} component");
            if (!wanted.IsInstanceOfType(picked))
                throw site.Error($"'{ContentJson.Clip(text)}' is a {ContentJson.TypeName(pick)}; a {ContentJson.TypeName(wanted)} field cannot hold it");
            return picked;
        }
        // Tested before the component lookup, so a field of a base type such as EngineObject
        // receives the object itself; storing a component there takes a type suffix.
        if (wanted.IsInstanceOfType(go)) return go;
        if (typeof(Component).IsAssignableFrom(wanted) || wanted.IsInterface)
            return go.GetComponent(wanted) ?? throw site.Error($"'{ContentJson.Clip(go.GetPath())}' has no {ContentJson.TypeName(wanted)} component");
        throw site.Error($"'{ContentJson.Clip(text)}' names an object; a {ContentJson.TypeName(wanted)} field cannot hold one");
    }

    private Asset ReadInlineAsset(JsonElement json, Type type, ContentSite site)
    {
        var actual = type;
        // Looked up by name before anything is created, so "$type" may stand anywhere in the
        // object. Without it, the field's declared type is used.
        if (json.TryGetProperty("$type", out var typeJson))
        {
            if (typeJson.ValueKind != JsonValueKind.String) throw Expected(site.Member("$type"), "a type name", typeJson);
            actual = _provider.Types.Resolve(typeJson.GetString()!, site.Member("$type"));
            if (!type.IsAssignableFrom(actual))
                throw site.Member("$type").Error($"{ContentJson.TypeName(actual)} is not a {ContentJson.TypeName(type)}");
        }
        // Tests the final type, after "$type" has been applied, so a field of an abstract asset
        // type works as long as the JSON names a concrete one.
        if (actual.IsAbstract) throw site.Error($"{ContentJson.TypeName(actual)} is abstract; name the asset's type with \"$type\"");
        var asset = (Asset)ContentJson.Create(actual, site);
        // The callback claims "$type" so that it is not looked up as a field, which would fail as
        // unknown.
        FillFields(asset, json, site, static (key, _, _) => key == "$type");
        // Runs after the fields are filled, so the asset's load step sees its final values. Assets
        // nested inside it have had their own step by then, since they are finished while
        // FillFields is running.
        JsonContentProvider.RunOnLoaded(asset, site);
        return asset;
    }
}
