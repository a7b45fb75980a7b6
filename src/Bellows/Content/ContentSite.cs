namespace Bellows.Content;

/// <summary>Where in the content a value sits: the file, the object path and the field path, for error messages.</summary>
internal readonly record struct ContentSite(string File, string ObjectPath, string Field)
{
    public ContentSite AtField(string field) => this with { Field = field };

    public ContentSite Member(string name) => this with { Field = Field.Length == 0 ? name : $"{Field}.{name}" };

    public ContentSite Index(int index) => this with { Field = $"{Field}[{index}]" };

    public ContentSite AtObject(string objectPath) => this with { ObjectPath = objectPath, Field = "" };

    public ContentException Error(string problem, Exception? inner = null) => new(File, ObjectPath, Field, problem, inner);
}
