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

    // The properties keep the whole texts; the message quotes each name of a path (and the file) clipped, and
    // clips the problem too, in case a quoted value slipped through unclipped.
    private static string Format(string file, string objectPath, string field, string problem)
    {
        var where = string.IsNullOrEmpty(objectPath) ? "" : $" at '{ClipEach(objectPath, '/')}'";
        var what = string.IsNullOrEmpty(field) ? "" : $", field '{ClipEach(field, '.')}'";
        return $"{Content.ContentJson.Clip(file)}{where}{what}: {Content.ContentJson.Clip(problem, ProblemLimit)}";
    }

    private const int ProblemLimit = 5 * Content.ContentJson.QuoteLimit;

    private static string ClipEach(string path, char separator)
    {
        if (path.Length <= Content.ContentJson.QuoteLimit) return path;
        var each = string.Join(separator, path.Split(separator).Select(part => Content.ContentJson.Clip(part)));
        return Content.ContentJson.Clip(each, ProblemLimit);
    }
}
