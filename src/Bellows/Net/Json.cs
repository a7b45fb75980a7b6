/*
 * Turns objects into JSON text and back by walking their fields through reflection. ToJson goes
 * down through WriteRecord and WriteValue, which call each other for nested values; FromJson and
 * FromJsonOverwrite first parse the text, then go down through FillRecord and Read in the same
 * way, with ReadList for lists and arrays. Both directions take their field list from Fields, so
 * they agree on which fields count. A depth is passed down both ways to stop runaway nesting, and
 * reading also carries a path that tells error messages where a value sits. The field cache is the
 * only state that changes between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Bellows.Net;

/// <summary>
/// Record-to-JSON and back by field name: public fields and [SerializeField] private ones, keyed by their
/// declared names and written in declared order. Nested records, lists and arrays nest; enums are numbers;
/// vectors and quaternions are objects with "x", "y", "z"(, "w"), colours with "r", "g", "b", "a". No type
/// names are ever written. Reading ignores unknown keys and leaves fields the text leaves out alone.
/// On output a null string is "", a null list or array is [] and a null record is written with its
/// defaults, so what is read back is never null; references to engine objects are neither written nor read.
/// </summary>
public static class Json
{
    /// <summary>
    /// The top record is depth 0 and each field value or list item adds one, so a record inside a
    /// list inside a record is at depth 2. The limit is tested where a record starts, in
    /// WriteRecord and FillRecord.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// The cached arrays are handed out to every caller as they are, so nobody may change one.
    /// Under a race BuildFields can run twice for a type, but one result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    // Non-ASCII names (player names in any script) stay readable instead of becoming \u escapes.
    private static readonly JsonWriterOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };
    /// <summary>
    /// SkipValidation turns off the writer's own structure checks, so the Write methods must match
    /// each start with its end and put a name before each value in an object.
    /// </summary>
    private static readonly JsonWriterOptions s_pretty = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true, Indented = true };
    /// <summary>
    /// The parser counts the top object as level 1 where this class counts 0, so a record at depth
    /// 64 is parser level 65. The limit of 66 leaves room for one more level inside it, such as a
    /// vector's object.
    /// </summary>
    private static readonly JsonDocumentOptions s_read = new() { MaxDepth = MaxDepth + 2, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        // This empty text is no JSON object: Parse refuses it, so it does not read back as null.
        if (obj is null) return "";
        // The runtime type picks the fields, so an object held in a base-class variable is still
        // written with the fields of its own class.
        var type = obj.GetType();
        if (!IsRecord(type)) throw new ArgumentException($"Only records (classes or structs with fields) become JSON objects; {type.Name} is not one.", nameof(obj));
        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, because disposing flushes what it
        // still buffers; otherwise the end of the text would be missing.
        using (var writer = new Utf8JsonWriter(stream, prettyPrint ? s_pretty : s_compact))
        {
            WriteRecord(writer, obj, type, 0);
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the length has to bound the decoding.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // IsRecord lets engine objects through, because ToJson may write one, so they need this
        // test of their own.
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is an engine object; fill an existing one with FromJsonOverwrite.", nameof(type));
        if (!IsRecord(type)) throw new ArgumentException($"{type.Name} is not a record JSON can fill.", nameof(type));
        // Fields the text leaves out end up with what the constructor gave them. A struct is held
        // boxed here, and reflection sets its fields inside that box, so the filled value is what
        // gets returned.
        var target = Create(type, "");
        using var doc = Parse(json);
        FillRecord(doc.RootElement, target, type, "", 0);
        return target;
    }

    /// <summary>Fills an existing object's fields from the text; fields it leaves out keep their values.</summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        var type = objectToOverwrite.GetType();
        if (type.IsValueType) throw new ArgumentException("A struct passed as object is a copy; use FromJson<T> for structs.", nameof(objectToOverwrite));
        if (objectToOverwrite is GameObject) throw new ArgumentException("A GameObject has no fields JSON can fill; pass one of its components.", nameof(objectToOverwrite));
        using var doc = Parse(json);
        // Malformed text throws in Parse before the object is touched. A value that does not fit
        // throws part-way through, and the fields set before it keep their new values.
        FillRecord(doc.RootElement, objectToOverwrite, type, "", 0);
    }

    /// <summary>
    /// The caller owns the returned document and must keep it undisposed while it reads elements
    /// from it. Null text ends in the same JsonFormatException as empty text.
    /// </summary>
    private static JsonDocument Parse(string json)
    {
        // Text saved by an editor, or decoded from a download as it came, may open with a byte-order mark.
        if (json is not null && json.StartsWith('\uFEFF')) json = json[1..];
        if (string.IsNullOrWhiteSpace(json)) throw new JsonFormatException("The JSON text is empty.");
        try
        {
            var doc = JsonDocument.Parse(json, s_read);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The kind is read before Dispose because the element cannot be used after it. The
                // exception thrown below is not a JsonException, so the catch does not wrap it
                // again.
                var kind = doc.RootElement.ValueKind;
                doc.Dispose();
                throw new JsonFormatException($"The JSON text is {Describe(kind)}, not an object of field values.");
            }
            return doc;
        }
        catch (JsonException e)
        {
            throw new JsonFormatException($"The JSON text is malformed: {e.Message}", e);
        }
    }

    // ---- writing -----------------------------------------------------------------------------

    private static void WriteRecord(Utf8JsonWriter w, object record, Type type, int depth)
    {
        // Without this test, objects that refer to each other in a circle would recurse until the
        // stack overflows.
        if (depth > MaxDepth) throw new InvalidOperationException($"Records nest deeper than {MaxDepth} levels (a cycle through {type.Name}?).");
        w.WriteStartObject();
        var fields = Fields(type);
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(record), f.FieldType, depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The declared type chooses the JSON form, which is how a null value still gets a fitting one.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value, Type type, int depth)
    {
        if (type.IsEnum)
        {
            w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            return;
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: w.WriteBooleanValue((bool)value!); return;
            case TypeCode.String: w.WriteStringValue((string?)value ?? ""); return;
            // A char travels as its code, 'A' as 65, and Read takes it back as a whole number.
            case TypeCode.Char: w.WriteNumberValue((char)value!); return;
            case TypeCode.Single: WriteFloat(w, (float)value!); return;
            case TypeCode.Double: WriteDouble(w, (double)value!); return;
            case TypeCode.Decimal: w.WriteNumberValue((decimal)value!); return;
            // A boxed short or int cannot be unboxed straight to long, so Convert does the
            // widening.
            case TypeCode.SByte: case TypeCode.Int16: case TypeCode.Int32: case TypeCode.Int64:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); return;
            case TypeCode.Byte: case TypeCode.UInt16: case TypeCode.UInt32: case TypeCode.UInt64:
                w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture)); return;
        }
        // The vector types must be tested before IsRecord, which accepts any struct of this kind
        // and would send them to WriteRecord.
        if (type == typeof(Vector2)) { var v = (Vector2)value!; WriteFloats(w, "x", v.X, "y", v.Y); return; }
        if (type == typeof(Vector3)) { var v = (Vector3)value!; WriteFloats(w, "x", v.X, "y", v.Y, "z", v.Z); return; }
        if (type == typeof(Vector4)) { var v = (Vector4)value!; WriteFloats(w, "x", v.X, "y", v.Y, "z", v.Z, "w", v.W); return; }
        if (type == typeof(Quaternion)) { var q = (Quaternion)value!; WriteFloats(w, "x", q.X, "y", q.Y, "z", q.Z, "w", q.W); return; }
        if (ElementType(type) is { } element)
        {
            w.WriteStartArray();
            if (value is IEnumerable items)
            {
                foreach (var item in items) WriteValue(w, item, element, depth + 1);
            }
            w.WriteEndArray();
            return;
        }
        if (IsRecord(type))
        {
            // The value's runtime type is used, so a derived object in a base-typed field writes
            // its extra fields too. Read works from the declared type and passes over those keys.
            // Depth is not raised, since the caller already counted this level.
            WriteRecord(w, value ?? Create(type, ""), value?.GetType() ?? type, depth);
            return;
        }
        // Interfaces, abstract classes, nullable values and arrays of several dimensions land
        // here. Read ignores what the text holds for them and keeps the field's value.
        w.WriteNullValue();
    }

    private static void WriteFloats(Utf8JsonWriter w, string n1, float v1, string n2, float v2, string? n3 = null, float v3 = 0f, string? n4 = null, float v4 = 0f)
    {
        w.WriteStartObject();
        w.WritePropertyName(n1); WriteFloat(w, v1);
        w.WritePropertyName(n2); WriteFloat(w, v2);
        if (n3 is not null) { w.WritePropertyName(n3); WriteFloat(w, v3); }
        if (n4 is not null) { w.WritePropertyName(n4); WriteFloat(w, v4); }
        w.WriteEndObject();
    }

    // JSON has no NaN or infinities; they travel as the strings "NaN", "Infinity", "-Infinity".
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Kept apart from WriteFloat because a float widened to double would gain digits: 0.1f would
    /// be written as 0.10000000149011612.
    /// </summary>
    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    // ---- reading -----------------------------------------------------------------------------

    private static void FillRecord(JsonElement json, object target, Type type, string path, int depth)
    {
        if (depth > MaxDepth) throw Error(path, $"records nest deeper than {MaxDepth} levels");
        if (json.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object, got {Describe(json.ValueKind)}");
        var fields = Fields(type);
        // The loop runs over the text's keys, not the fields, which is why absent fields stay
        // untouched. A key that appears twice is applied twice, the second time on top of the
        // first result.
        foreach (var property in json.EnumerateObject())
        {
            var f = Find(fields, property.Name);
            if (f is null) continue;
            var fieldPath = path.Length == 0 ? f.Name : $"{path}.{f.Name}";
            var current = f.GetValue(target);
            var value = Read(property.Value, f.FieldType, current, fieldPath, depth + 1);
            // Storing the result is essential for structs: GetValue returned a boxed copy, and
            // filling that copy does not change the target until it is set back.
            f.SetValue(target, value);
        }
    }

    private static object? Read(JsonElement json, Type type, object? current, string path, int depth)
    {
        // Type.GetTypeCode reports an enum as its underlying integer type, so enums have to be
        // caught first or their names would be refused as non-numbers.
        if (type.IsEnum)
        {
            // Names are accepted although WriteValue writes numbers. A string that names no member
            // falls through to ReadInteger, which throws because it is not a number.
            var raw = json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), out var named)
                ? Convert.ToInt64(named, CultureInfo.InvariantCulture)
                : ReadInteger(json, long.MinValue, long.MaxValue, path);
            return Enum.ToObject(type, raw);
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return json.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Error(path, $"expected true or false, got {Describe(json.ValueKind)}"),
                };
            case TypeCode.String:
                // An explicit null clears the field, which differs from leaving the key out.
                return json.ValueKind switch
                {
                    JsonValueKind.String => json.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Error(path, $"expected a string, got {Describe(json.ValueKind)}"),
                };
            case TypeCode.Single: return (float)ReadDouble(json, path);
            case TypeCode.Double: return ReadDouble(json, path);
            case TypeCode.Decimal:
                if (json.ValueKind == JsonValueKind.Number && json.TryGetDecimal(out var m)) return m;
                throw Error(path, $"expected a number within the range of a decimal, got {Show(json)}");
            // ReadInteger throws outside the bounds it is given, so the narrowing casts in these
            // cases lose nothing: 300 for a byte is an error, not 44.
            case TypeCode.Char: return (char)ReadInteger(json, char.MinValue, char.MaxValue, path);
            case TypeCode.SByte: return (sbyte)ReadInteger(json, sbyte.MinValue, sbyte.MaxValue, path);
            case TypeCode.Int16: return (short)ReadInteger(json, short.MinValue, short.MaxValue, path);
            case TypeCode.Int32: return (int)ReadInteger(json, int.MinValue, int.MaxValue, path);
            case TypeCode.Int64: return ReadInteger(json, long.MinValue, long.MaxValue, path);
            case TypeCode.Byte: return (byte)ReadInteger(json, byte.MinValue, byte.MaxValue, path);
            case TypeCode.UInt16: return (ushort)ReadInteger(json, ushort.MinValue, ushort.MaxValue, path);
            case TypeCode.UInt32: return (uint)ReadInteger(json, uint.MinValue, uint.MaxValue, path);
            case TypeCode.UInt64:
                // ReadInteger returns a long and cannot carry the upper half of this range, so
                // ulong is read directly.
                if (json.ValueKind == JsonValueKind.Number && json.TryGetUInt64(out var u)) return u;
                throw Error(path, $"expected a whole number from 0 to {ulong.MaxValue}, got {Show(json)}");
        }
        // An axis the text leaves out keeps its current value: {"y": 5} read over (1, 2) gives (1,
        // 5). The cast needs a non-null current, which FillRecord and ReadList supply for value
        // types.
        if (type == typeof(Vector2)) { var v = (Vector2)current!; return new Vector2(Axis(json, "x", v.X, path), Axis(json, "y", v.Y, path)); }
        if (type == typeof(Vector3)) { var v = (Vector3)current!; return new Vector3(Axis(json, "x", v.X, path), Axis(json, "y", v.Y, path), Axis(json, "z", v.Z, path)); }
        if (type == typeof(Vector4)) { var v = (Vector4)current!; return new Vector4(Axis(json, "x", v.X, path), Axis(json, "y", v.Y, path), Axis(json, "z", v.Z, path), Axis(json, "w", v.W, path)); }
        if (type == typeof(Quaternion)) { var q = (Quaternion)current!; return new Quaternion(Axis(json, "x", q.X, path), Axis(json, "y", q.Y, path), Axis(json, "z", q.Z, path), Axis(json, "w", q.W, path)); }
        if (ElementType(type) is { } element) return ReadList(json, type, element, path, depth);
        if (IsRecord(type))
        {
            // A struct field cannot hold null, so it keeps its value, while a class field is
            // cleared.
            if (json.ValueKind == JsonValueKind.Null) return type.IsValueType ? current : null;
            // A nested class record is filled in place when there is one, as the field's initialiser made it.
            var target = type.IsValueType || current is null ? current ?? Create(type, path) : current;
            FillRecord(json, target, type, path, depth);
            return target;
        }
        // Engine-object references and other kinds JSON cannot carry keep their value.
        return current;
    }

    /// <summary>
    /// Builds a new collection each time and never merges with the old one; null gives null and []
    /// gives an empty collection.
    /// </summary>
    private static object? ReadList(JsonElement json, Type type, Type element, string path, int depth)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Array) throw Error(path, $"expected an array, got {Describe(json.ValueKind)}");
        int n = json.GetArrayLength();
        // For an array n is the final length, for a list only the starting capacity. The list
        // therefore begins empty and must grow through Add below, while array slots exist and are
        // set by index.
        IList list = type.IsArray ? Array.CreateInstance(element, n) : (IList)Activator.CreateInstance(type, n)!;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Read unboxes its current value for vectors, so value types need a default to start
            // from; a Vector3 item {"x": 1} becomes (1, 0, 0). Class records start as null and are
            // made by Read.
            var start = element.IsValueType ? Activator.CreateInstance(element) : null;
            var value = Read(item, element, start, $"{path}[{i}]", depth + 1);
            if (type.IsArray) list[i] = value;
            else list.Add(value);
            i++;
        }
        return list;
    }

    /// <summary>
    /// Only a missing key falls back to current; an axis present as null is an error from
    /// ReadDouble.
    /// </summary>
    private static float Axis(JsonElement json, string axis, float current, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object with \"{axis}\", got {Describe(json.ValueKind)}");
        return json.TryGetProperty(axis, out var v) ? (float)ReadDouble(v, $"{path}.{axis}") : current;
    }

    private static double ReadDouble(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.Number) return json.GetDouble();
        // The "or" belongs to the pattern, so the three words form one test between the two &&.
        // Just these exact spellings, the ones the writers produce, pass; a quoted "1.5" is
        // refused.
        if (json.ValueKind == JsonValueKind.String && json.GetString() is "NaN" or "Infinity" or "-Infinity" && double.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special))
        {
            return special;
        }
        throw Error(path, $"expected a number, got {Show(json)}");
    }

    private static long ReadInteger(JsonElement json, long min, long max, string path)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            // The braces matter: a number that fits a long but lies outside min and max must skip
            // the else branch and reach the throw.
            if (json.TryGetInt64(out var v)) { if (v >= min && v <= max) return v; }
            // Writers that keep every number as a double send whole numbers as 3.0 or 1e2.
            else if (json.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d && d >= min && d < 9.2233720368547758E18 && (long)d <= max)
            {
                // Here d is whole and in range: 1e2 returns 100, and 3.5 was stopped by the Floor
                // test. The bound of 2^63 is strict because long.MaxValue rounds up to it as a
                // double, and casting that value would overflow.
                return (long)d;
            }
        }
        throw Error(path, $"expected a whole number from {min} to {max}, got {Show(json)}");
    }

    // ---- types -------------------------------------------------------------------------------

    private static FieldInfo[] Fields(Type type) => s_fields.GetOrAdd(type, BuildFields);

    /// <summary>
    /// Counts first to size the array exactly, then fills it, keeping the order SerializedMembers
    /// gives. Both loops must apply the same test, or slots would stay null or the index would run
    /// past the end.
    /// </summary>
    private static FieldInfo[] BuildFields(Type type)
    {
        var all = SerializedMembers.For(type);
        int n = 0;
        for (int i = 0; i < all.Count; i++) if (Carried(all[i].FieldType)) n++;
        var result = new FieldInfo[n];
        n = 0;
        for (int i = 0; i < all.Count; i++) if (Carried(all[i].FieldType)) result[n++] = all[i];
        return result;
    }

    /// <summary>
    /// The match is exact, so "Speed" does not find a field named speed.
    /// </summary>
    private static FieldInfo? Find(FieldInfo[] fields, string name)
    {
        for (int i = 0; i < fields.Length; i++) if (fields[i].Name == name) return fields[i];
        return null;
    }

    /// <summary>
    /// Fields refused here are left out altogether: no key is written, and a key in the text counts
    /// as unknown.
    /// </summary>
    private static bool Carried(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return false;
        // Looks through nested collections to the innermost type, so a List<List<Action>> is
        // refused because Action is a delegate.
        return ElementType(t) is not { } e || Carried(e);
    }

    /// <summary>
    /// Null means the type is not handled as a list. Only List&lt;&gt; itself matches, not classes
    /// derived from it, and arrays must have one dimension because ReadList creates no others.
    /// </summary>
    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
    }

    private static bool IsRecord(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t.IsArray || t.IsPointer) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || t.IsAbstract) return false;
        if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Nullable<>))) return false;
        // A struct can be made without a declared constructor, but a class needs one without
        // parameters, private or not, because Create calls it.
        return t.IsValueType || typeof(EngineObject).IsAssignableFrom(t)
            || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private static object Create(Type type, string path)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)
                ?? throw Error(path, $"{type.Name} could not be made");
        }
        catch (MissingMethodException e)
        {
            throw new JsonFormatException($"{type.Name} has no constructor without parameters, so JSON cannot make one{(path.Length > 0 ? $" (at '{path}')" : "")}.", e) { FieldPath = path };
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// switch expressions and the compiler sees that the path ends there.
    /// </summary>
    private static JsonFormatException Error(string path, string problem)
        => new(path.Length == 0 ? $"JSON: {problem}." : $"JSON field '{path}': {problem}.") { FieldPath = path };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // A value quoted in an error is cut short, so a hostile megabyte of digits stays out of the log.
    private static string Show(JsonElement json)
    {
        // Objects and arrays are only named, since their raw text would bring in everything nested
        // inside them.
        if (json.ValueKind is JsonValueKind.Object or JsonValueKind.Array) return Describe(json.ValueKind);
        var raw = json.GetRawText();
        return raw.Length <= MaxShown ? raw : string.Concat(raw.AsSpan(0, MaxShown), "…");
    }

    /// <summary>
    /// Counts characters of the raw JSON text, so a string's quotes and escapes use up part of the
    /// 40.
    /// </summary>
    private const int MaxShown = 40;
}
