using System.Reflection;
using System.Text.Json;

namespace Bellows.Content;

/// <summary>Reading content files and describing their values in error messages.</summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses a file given relative to the content root; syntax errors name the line.</summary>
    public static JsonDocument Parse(string contentRoot, string relativeFile)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(contentRoot, relativeFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(relativeFile, "", "", $"cannot be read: {e.Message}", e);
        }
        var memory = bytes.AsMemory();
        // Editors on some machines save a byte-order mark; the JSON reader refuses it.
        if (memory.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) memory = memory[3..];
        try
        {
            return JsonDocument.Parse(memory, s_options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(relativeFile, "", "", $"bad JSON at line {line}, position {column}: {StripPosition(e.Message)}", e);
        }
    }

    // The reader appends its own zero-based position; ours is already in the message.
    private static string StripPosition(string message)
    {
        int i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return i < 0 ? message : message[..i];
    }

    /// <summary>A short picture of a JSON value for "expected …, got …".</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => Quote(value.GetString() ?? ""),
        JsonValueKind.Number => Clip(value.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Quote(string s) => $"\"{Clip(s)}\"";

    /// <summary>The most of an authored text (a value, a key, a name, a path) a message quotes.</summary>
    public const int QuoteLimit = 200;

    /// <summary>
    /// An authored text as a message quotes it: whole up to <see cref="QuoteLimit"/> characters, else its start
    /// and its length, so a value of megabytes (a pasted blob, a generated file gone wrong) stays one short line.
    /// </summary>
    public static string Clip(string s, int limit = QuoteLimit)
    {
        if (s.Length <= limit) return s;
        // Never half a surrogate pair.
        int keep = char.IsHighSurrogate(s[limit - 1]) ? limit - 1 : limit;
        return $"{s[..keep]}… ({s.Length} characters)";
    }

    public static string TypeName(Type type)
    {
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        if (type.IsGenericType)
        {
            var name = type.Name;
            int tick = name.IndexOf('`');
            if (tick >= 0) name = name[..tick];
            return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
        }
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Byte => "byte",
            TypeCode.SByte => "sbyte",
            TypeCode.Int16 => "short",
            TypeCode.UInt16 => "ushort",
            TypeCode.Int32 when !type.IsEnum => "int",
            TypeCode.UInt32 when !type.IsEnum => "uint",
            TypeCode.Int64 when !type.IsEnum => "long",
            TypeCode.UInt64 when !type.IsEnum => "ulong",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.Decimal => "decimal",
            TypeCode.Char => "char",
            TypeCode.String => "string",
            _ => type.Name,
        };
    }

    /// <summary>A new instance through its parameterless constructor; a throwing constructor is a content error.</summary>
    public static object Create(Type type, ContentSite site)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)
                ?? throw site.Error($"{TypeName(type)} could not be created");
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw site.Error($"creating {TypeName(type)} threw {inner.GetType().Name}: {inner.Message}", inner);
        }
        catch (MissingMethodException)
        {
            throw site.Error($"{TypeName(type)} has no parameterless constructor");
        }
    }

    /// <summary>Splits "Path:Type" at the last colon; the type part is null when there is none.</summary>
    public static (string Path, string? TypeName) SplitTypeSuffix(string text)
    {
        int colon = text.LastIndexOf(':');
        return colon < 0 ? (text, null) : (text[..colon], text[(colon + 1)..]);
    }

    /// <summary>Resource paths use '/', have no extension and never climb out of the content root.</summary>
    public static string? NormalisePath(string path)
    {
        var p = path.Replace('\\', '/').Trim().Trim('/');
        if (p.Length == 0) return null;
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return null;
        }
        return p;
    }

    public static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
