/*
 * Tests two small key-driven components, the quit question on Escape and the frame counter on F3,
 * each placed from inline JSON into a bare test world. A test taps a key and then steps the world,
 * because the components see the key only when a frame runs. Quitting is observed through the
 * world's QuitRequested flag, so no process ends.
 */
using Bellows;
using Bellows.Input;
using Bellows.Testing;
using Ironmere.Tests.Fixtures;
using VexaGameplay;

namespace Ironmere.Tests.UI;

/// <summary>Escape asks before quitting; the F3 counter comes and goes.</summary>
public sealed class QuitConfirmTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly AuthoredContent _content = new();

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The panel is written without an active flag, and the first test expects it hidden once this
    /// method's single step has run.
    /// </summary>
    private (QuitConfirm Confirm, GameObject Panel) Build()
    {
        var go = _content.Place("Quit", """
            { "components": [ { "type": "QuitConfirm", "m_panel": "#Quit/Panel" } ], "children": [ { "name": "Panel" } ] }
            """);
        _world.Step();
        return (go.GetComponent<QuitConfirm>()!, go.transform.Find("Panel")!.gameObject);
    }

    [Fact]
    public void Escape_opens_the_question_and_escape_again_or_no_closes_it_without_quitting()
    {
        var (confirm, panel) = Build();
        Assert.False(panel.activeSelf);

        _world.TapKey(Key.Escape);
        _world.Step();
        Assert.True(confirm.IsOpen);
        _world.TapKey(Key.Escape);
        _world.Step();
        Assert.False(confirm.IsOpen);

        _world.TapKey(Key.Escape);
        _world.Step();
        // Cancel acts at once, with no step before the check, unlike the Escape key.
        confirm.Cancel();
        Assert.False(confirm.IsOpen);
        // Five more frames let a quit request that came late still be caught.
        _world.Step(5);
        Assert.False(_world.World.ApplicationState.QuitRequested);
    }

    [Fact]
    public void Yes_quits()
    {
        var (confirm, _) = Build();
        _world.TapKey(Key.Escape);
        _world.Step();
        confirm.Confirm();
        Assert.True(_world.World.ApplicationState.QuitRequested);
        Assert.False(confirm.IsOpen);
    }

    [Fact]
    public void F3_shows_and_hides_the_frame_counter()
    {
        var go = _content.Place("Counter", """
            { "components": [ { "type": "FrameCounter", "m_text": "#Counter/Text" } ],
              "children": [ { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] }
            """);
        var counter = go.GetComponent<FrameCounter>()!;
        var textGo = go.transform.Find("Text")!.gameObject;
        var text = textGo.GetComponent<Bellows.UI.Text>()!;
        _world.Step();
        Assert.False(textGo.activeSelf);

        _world.TapKey(Key.F3);
        // A full second passes so that the counter has had time to write its text.
        _world.StepSeconds(1f);
        Assert.True(counter.IsShown);
        // Matched by form alone, since the figures depend on the run; "60 fps  16.7 ms  12
        // objects" would pass, with two spaces between the parts.
        Assert.Matches(@"^\d+ fps  \d+\.\d ms  \d+ objects$", text.text);
        _world.TapKey(Key.F3);
        _world.Step();
        Assert.False(textGo.activeSelf);
    }
}
