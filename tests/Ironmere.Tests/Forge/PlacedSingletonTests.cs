/*
 * Loads a scene in which one singleton asks for another during its own set-up, and checks that it
 * is handed the component placed in that scene, already woken and set up once.
 */
using Bellows;
using Bellows.Testing;

namespace Ironmere.Tests.Forge;

public sealed class PlacedSingletonTests : IDisposable
{
    private readonly TestWorld _world = TestGameContent.CreateWorld(Path.Combine(AppContext.BaseDirectory, "Fixtures", "content"));

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_set_up_that_asks_for_a_singleton_placed_later_in_the_scene_gets_the_placed_one()
    {
        Assert.NotNull(_world.LoadScene("Managers"));

        var answer = AskingSingleton.Instance!.Answer;
        Assert.NotNull(answer);
        Assert.Equal("placed", answer.Label);
        Assert.False(answer.isTemporaryInstance);
        Assert.Single(EngineObject.FindObjectsOfType<AnsweringSingleton>(includeInactive: true));
        Assert.True(answer.isActiveAndEnabled);
        Assert.Equal((1, 1), (answer.Wakes, answer.InitCalls));

        // Single mode replaces the Managers scene, so finding the same instance with both counts
        // still at 1 shows that it outlives its scene without a second set-up.
        _world.LoadScene("Empty", LoadSceneMode.Single);

        Assert.True(EngineObject.IsAlive(AskingSingleton.Instance));
        Assert.Same(answer, AnsweringSingleton.Instance);
        Assert.Equal((1, 1), (answer.Wakes, answer.InitCalls));
    }
}
