/*
 * Carries the place and nature of a content error both as separate properties and as one message
 * put together by Format.
 */
namespace Bellows;

/// <summary>Bad authored content: names the file, the object path and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string objectPath, string field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string ObjectPath { get; }

    public string Field { get; }

    public string Problem { get; }

    private static string Format(string file, string objectPath, string field, string problem)
    {
        // Empty parts are left out: "a.json", "Root/Door", "speed", "not a number" gives "a.json
        // at 'Root/Door', field 'speed': not a number", while an empty path and field give
        // "a.json: not a number".
        var where = string.IsNullOrEmpty(objectPath) ? "" : $" at '{objectPath}'";
        var what = string.IsNullOrEmpty(field) ? "" : $", field '{field}'";
        return $"{file}{where}{what}: {problem}";
    }
}
