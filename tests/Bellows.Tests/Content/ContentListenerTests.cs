/*
 * Invokes events whose listeners were written in scene JSON and compares the calls, in order, with
 * the arguments they received.
 */
namespace Bellows.Tests.Content;

public sealed class ContentListenerTests
{
    [Fact]
    public void Authored_listeners_call_their_methods_with_the_fixed_argument_or_the_events_own()
    {
        using var world = FixtureContent.World();
        world.LoadScene("Listeners");
        var listener = FixtureContent.Find<FixtureListener>("Button");
        var lamp = GameObject.Find("Lamp")!;

        listener.onFire.Invoke();
        // The 5 is the event's own value and must arrive as Take:5; the onFire listeners use
        // arguments stored in the scene.
        listener.onValue.Invoke(5);

        Assert.Equal(
            ["SetLabel:Clicked", "SetCount:3", "SetSpeed:2", "SetSpeed:0.5", "SetFlag:True", "Receive:Lamp", "Ping", "Take:5"],
            listener.Calls);
        Assert.False(lamp.activeSelf);
        Assert.Empty(world.LogCapture.Errors);
    }
}
