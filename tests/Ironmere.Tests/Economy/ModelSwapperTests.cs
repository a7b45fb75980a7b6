/*
 * Checks how ModelSwapper replaces the model under its own transform with a clone of a template.
 * The current model is kept as the first child, which is what lets the next swap find it without
 * touching its siblings. UpdateModel returns whether a new model was built, and ModelUpdatedEvent
 * is counted to match that result.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

public sealed class ModelSwapperTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static GameObject Template(string name)
    {
        var t = new GameObject(name);
        // Kept inactive, since it only serves as the source that UpdateModel clones.
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void A_swap_puts_the_new_model_first_so_the_next_swap_replaces_it_and_the_other_children_stay()
    {
        var swapper = new GameObject("Runner").AddComponent<ModelSwapper>();
        var a = Template("A");
        var b = Template("B");
        int updates = 0;
        swapper.ModelUpdatedEvent.AddListener(() => updates++);

        Assert.True(swapper.UpdateModel(a, false));
        new GameObject("Muzzle").transform.SetParent(swapper.transform, false);
        new GameObject("Shooting").transform.SetParent(swapper.transform, false);
        Assert.Equal("Shooting", swapper.ShootingModelInstance!.name);

        // Moving the current model off the origin shows that its offset is not handed on to the
        // models that replace it.
        swapper.transform.GetChild(0).localPosition = new Vector3(5, 0, 0);
        Assert.True(swapper.UpdateModel(b, false));
        Assert.True(swapper.UpdateModel(a, false));
        Assert.Equal(["A(Clone)", "Muzzle", "Shooting"], Enumerable.Range(0, swapper.transform.childCount).Select(i => swapper.transform.GetChild(i).name));
        Assert.Equal(Vector3.Zero, swapper.ModelInstance!.transform.localPosition);
        Assert.Equal(3, updates);
    }

    [Fact]
    public void The_same_template_without_force_changes_nothing_and_with_force_rebuilds()
    {
        var swapper = new GameObject("Runner").AddComponent<ModelSwapper>();
        var a = Template("A");
        int updates = 0;
        swapper.ModelUpdatedEvent.AddListener(() => updates++);
        swapper.UpdateModel(a, false);
        var first = swapper.ModelInstance;

        // The template is compared with the one in use, so this returns early: same instance, and
        // the count stays at 1.
        Assert.False(swapper.UpdateModel(a, false));
        Assert.Same(first, swapper.ModelInstance);
        Assert.True(swapper.UpdateModel(a, true));
        Assert.NotSame(first, swapper.ModelInstance);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(2, updates);

        // Null removes the current model but builds nothing, so the result is false and no event
        // is raised.
        Assert.False(swapper.UpdateModel(null, false));
        Assert.Null(swapper.ModelInstance);
        Assert.Equal(2, updates);
    }
}
