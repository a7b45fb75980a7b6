using System.Text;

namespace Bellows;

/// <summary>
/// A ".bytes" file found by resource path, as text. It comes from the content folder or from the
/// writable resource folder under the save folder (recordings the program made itself).
/// </summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string text) => this.text = text;

    public string text { get; }

    public byte[] bytes => Encoding.UTF8.GetBytes(text);

    public override string ToString() => text;
}
