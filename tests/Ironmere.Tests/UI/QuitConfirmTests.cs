using Bellows;
using Bellows.Input;
using Bellows.Testing;
using Ironmere.Tests.Forge;
using VexaGameplay;

namespace Ironmere.Tests.UI;

/// <summary>Escape asks before quitting; the F3 counter comes and goes.</summary>
public sealed class QuitConfirmTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (QuitConfirm Confirm, GameObject Panel) Build()
    {
        var go = new GameObject("Quit");
        go.SetActive(false);
        var panel = new GameObject("Panel");
        panel.transform.SetParent(go.transform, false);
        var confirm = go.AddComponent<QuitConfirm>().Set("m_panel", panel);
        go.SetActive(true);
        _world.Step();
        return (confirm, panel);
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
        confirm.Cancel();
        Assert.False(confirm.IsOpen);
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
        var go = new GameObject("Counter");
        go.SetActive(false);
        var textGo = new GameObject("Text", typeof(Bellows.UI.RectTransform));
        textGo.transform.SetParent(go.transform, false);
        var text = textGo.AddComponent<Bellows.UI.Text>();
        var counter = go.AddComponent<FrameCounter>().Set("m_text", text);
        go.SetActive(true);
        _world.Step();
        Assert.False(textGo.activeSelf);

        _world.TapKey(Key.F3);
        _world.StepSeconds(1f);
        Assert.True(counter.IsShown);
        Assert.Matches(@"^\d+ fps  \d+\.\d ms  \d+ objects$", text.text);
        _world.TapKey(Key.F3);
        _world.Step();
        Assert.False(textGo.activeSelf);
    }
}
