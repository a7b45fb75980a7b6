/*
 * Checks that setting a label's text from a span keeps the current string when the characters
 * match, copies them when they differ, and turns an empty span into an empty string.
 */
using Bellows.UI;

namespace Bellows.Tests.UI;

public class TextFromBufferTests
{
    private static Text Label(Component parent)
        => UiFixture.Box("Label", parent, 0f, 0f, 200f, 40f, typeof(Text)).GetComponent<Text>()!;

    [Fact]
    public void Characters_the_text_already_shows_keep_its_string()
    {
        using var ui = new UiFixture();
        var label = Label(ui.Canvas());
        label.text = "$1250";
        string shown = label.text;
        var buffer = new char[16];
        "$1250".CopyTo(buffer);

        label.SetText(buffer.AsSpan(0, 5));

        // Same compares references, so an equal but newly made string would fail.
        Assert.Same(shown, label.text);
    }

    [Fact]
    public void Other_characters_become_the_text_and_the_buffer_stays_the_callers()
    {
        using var ui = new UiFixture();
        var label = Label(ui.Canvas());
        label.text = "$1250";
        var buffer = "$1262xx".ToCharArray();

        label.SetText(buffer.AsSpan(0, 5));
        // Changed after the call: a text still reading the buffer would show $9262.
        buffer[1] = '9';

        Assert.Equal("$1262", label.text);
    }

    [Fact]
    public void No_characters_clear_the_text()
    {
        using var ui = new UiFixture();
        var label = Label(ui.Canvas());
        label.text = "+$2";

        label.SetText(ReadOnlySpan<char>.Empty);

        Assert.Equal("", label.text);
    }
}
