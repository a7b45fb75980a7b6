/*
 * Exercises a singleton base class in a simulated world: what Exist and Instance return, when an
 * object is created, and what happens with duplicates, scene loads, quitting and abstract types.
 * Every test gets its own world, disposed afterwards, but the counters on CountedSingleton are
 * static and outlive it, so the constructor resets them before each test body.
 */
using Bellows;
using Bellows.Testing;

namespace Ironmere.Tests.Forge;

public sealed class MonoSingletonTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a second world, and Dispose then acts on that one.
    /// The stub content is given the scene name that test loads.
    /// </summary>
    private TestWorld _world = new(new StubContent("Other"));

    public MonoSingletonTests()
    {
        CountedSingleton.InitCalls = 0;
        CountedSingleton.WasTemporaryAtInit = false;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Exist_neither_searches_nor_creates_and_Instance_creates_an_object_named_after_the_type()
    {
        Assert.False(CountedSingleton.Exist);
        // Asked twice, so that an object made by the first call would turn the second answer true.
        Assert.False(CountedSingleton.Exist);
        Assert.Null(EngineObject.FindObjectOfType<CountedSingleton>(includeInactive: true));

        var made = CountedSingleton.Instance;

        Assert.NotNull(made);
        Assert.True(CountedSingleton.Exist);
        Assert.Equal("Ironmere.Tests.Forge.CountedSingleton", made.gameObject.name);
        Assert.True(made.isTemporaryInstance);
        Assert.True(CountedSingleton.WasTemporaryAtInit);
        Assert.Same(made, CountedSingleton.Instance);
        Assert.Equal(1, CountedSingleton.InitCalls);
    }

    [Fact]
    public void A_placed_instance_is_found_rather_than_created()
    {
        var placed = _world.Create<CountedSingleton>("Placed");

        Assert.True(CountedSingleton.Exist);
        Assert.Same(placed, CountedSingleton.Instance);
        Assert.False(placed.isTemporaryInstance);
        Assert.Single(EngineObject.FindObjectsOfType<CountedSingleton>());
        Assert.Equal(1, CountedSingleton.InitCalls);
    }

    [Fact]
    public void A_second_placed_component_destroys_itself_at_once_and_Init_runs_once()
    {
        var first = _world.Create<CountedSingleton>("First");
        // AwakeProbe is listed after the duplicate, so its Woke flag shows whether removing the
        // duplicate cut short the waking of the remaining components.
        var second = _world.Create("Second", typeof(CountedSingleton), typeof(AwakeProbe));

        Assert.Null(second.GetComponent<CountedSingleton>());
        Assert.True(second.GetComponent<AwakeProbe>()!.Woke, "the component after the duplicate still wakes");
        Assert.False(second.IsDestroyed);
        Assert.Same(first, CountedSingleton.Instance);
        Assert.Equal(1, CountedSingleton.InitCalls);
    }

    [Fact]
    public void The_instance_survives_a_single_scene_load_and_Init_runs_once_per_run()
    {
        var made = CountedSingleton.Instance!;
        var doomed = _world.Create<AwakeProbe>("Scene object");

        _world.LoadScene("Other", LoadSceneMode.Single);

        Assert.True(doomed.IsDestroyed);
        Assert.True(EngineObject.IsAlive(made));
        Assert.Same(made, CountedSingleton.Instance);
        Assert.Equal(1, CountedSingleton.InitCalls);

        // A new world stands for a new run. The counter is not reset here, so the creation below
        // takes it from 1 to 2.
        _world = new TestWorld();
        Assert.False(CountedSingleton.Exist);
        Assert.NotSame(made, CountedSingleton.Instance);
        Assert.Equal(2, CountedSingleton.InitCalls);
    }

    [Fact]
    public void After_quitting_Instance_yields_none_without_creating()
    {
        var before = CountedSingleton.Instance;
        _world.World.Quit();

        // UnusedSingleton had no instance before quitting and CountedSingleton had one; both must
        // now yield null.
        Assert.Null(UnusedSingleton.Instance);
        Assert.False(UnusedSingleton.Exist);
        Assert.Null(CountedSingleton.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<Behaviour>(includeInactive: true));
        Assert.NotNull(before);
    }

    [Fact]
    public void An_abstract_type_is_found_through_its_concrete_component_and_never_created()
    {
        Assert.Null(AbstractSingleton.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<Behaviour>(includeInactive: true));

        var placed = _world.Create<ConcreteSingleton>();
        Assert.Same(placed, AbstractSingleton.Instance);
    }
}
