/*
 * Checks that components handed out by a world behave as if built one at a time. Stamped notes the
 * length of a shared static list while it is being built, which exposes a component built too
 * early or too late; Throwing fails on demand through a static switch. Because both use static
 * state, a test resets it before or after use. The finaliser test sits in a class and collection
 * of its own, and uses a field initialiser as proof that construction ran.
 */
using System.Reflection;
using Bellows.Testing;

namespace Bellows.Tests;

/// <summary>
/// Components are made from memory set aside in batches by type; these pin that each is still built
/// when it is added, exactly as a plain <c>new</c> would build it.
/// </summary>
public sealed class ComponentReserveTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Records, from its field initialiser and its constructor, when it was built.</summary>
    private sealed class Stamped : Behaviour
    {
        public static readonly List<string> Built = new();

        /// <summary>
        /// Field initialisers run before the constructor body, so this reads the count before this
        /// object's own "ctor" entry: the first object made sees 0, the second 1.
        /// </summary>
        public readonly int InitialisedAt = Built.Count;
        public readonly List<int> Own = new() { 1 };
        public int Value = 7;

        public Stamped()
        {
            Built.Add("ctor");
        }
    }

    private sealed class Throwing : Behaviour
    {
        public static bool Fail;

        public int Value = 3;

        public Throwing()
        {
            if (Fail) throw new InvalidOperationException("no");
        }
    }

    [Fact]
    public void Each_component_is_built_when_it_is_added_in_the_order_added_with_rising_ids()
    {
        // The list is static and outlives a test, so without this the first count in the loop
        // might not be 0.
        Stamped.Built.Clear();
        var made = new List<Stamped>();
        int lastId = 0;
        // Enough of them to run through several batches.
        for (int i = 0; i < 40; i++)
        {
            Assert.Equal(i, Stamped.Built.Count);
            var s = _world.Create<Stamped>("s" + i);
            Assert.Equal(i + 1, Stamped.Built.Count);
            Assert.Equal(i, s.InitialisedAt);
            Assert.True(s.InstanceId > lastId);
            lastId = s.InstanceId;
            made.Add(s);
            // Something else made between two adds takes an id of its own in between.
            var other = new GameObject("between");
            Assert.True(other.InstanceId > s.InstanceId);
            lastId = other.InstanceId;
        }
        Assert.All(made, s =>
        {
            Assert.Equal(7, s.Value);
            Assert.Equal([1], s.Own);
            Assert.Same(s, s.gameObject.GetComponent<Stamped>());
        });
        // Lists compare by reference, so 40 distinct ones prove that no two components share the
        // list made by the initialiser.
        Assert.Equal(40, made.Select(s => s.Own).Distinct().Count());
    }

    [Fact]
    public void A_throwing_constructor_is_reported_as_before_and_the_next_add_still_works()
    {
        var go = _world.Create("host");
        Throwing.Fail = true;
        try
        {
            // The constructor's exception arrives wrapped, as reflection does it, so the real
            // cause is read from InnerException.
            var error = Assert.Throws<TargetInvocationException>(() => go.AddComponent<Throwing>());
            Assert.IsType<InvalidOperationException>(error.InnerException);
        }
        finally
        {
            // Must be reset even when an assertion fails, since the flag is static and the add
            // below needs a constructor that succeeds.
            Throwing.Fail = false;
        }
        Assert.Null(go.GetComponent<Throwing>());
        var fine = go.AddComponent<Throwing>();
        Assert.Equal(3, fine.Value);
        Assert.Same(fine, go.GetComponent<Throwing>());
    }

    [Fact]
    public void Instantiated_copies_and_transforms_are_built_fresh_too()
    {
        Stamped.Built.Clear();
        var original = _world.Create<Stamped>("original");
        original.Value = 11;
        original.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        var copies = Enumerable.Range(0, 10).Select(_ => EngineObject.Instantiate(original.gameObject)).ToList();
        // One original plus ten copies: each copy runs the constructor exactly once.
        Assert.Equal(11, Stamped.Built.Count);
        Assert.All(copies, c =>
        {
            var s = c.GetComponent<Stamped>()!;
            Assert.NotSame(original, s);
            // The initialiser sets 7, so 11 shows the original's value was copied over after
            // construction.
            Assert.Equal(11, s.Value);
            Assert.Equal(new System.Numerics.Vector3(1, 2, 3), c.transform.localPosition);
            Assert.Equal(System.Numerics.Quaternion.Identity, c.transform.localRotation);
            Assert.Equal(System.Numerics.Vector3.One, c.transform.localScale);
        });
    }
}

/// <summary>Memory set aside and never used must not reach a finaliser; kept apart as it collects garbage.</summary>
[Collection("Finalisers")]
public sealed class ComponentReserveFinaliserTests
{
    private sealed class Finalised : Behaviour
    {
        public static int UnbuiltFinalised;

        /// <summary>
        /// Memory whose initialisers never ran holds false here, which is how the finaliser tells
        /// an unbuilt object from a built one.
        /// </summary>
        private readonly bool _built = true;

        ~Finalised()
        {
            // Finalisers run on a thread of their own, hence the interlocked increment.
            if (!_built) Interlocked.Increment(ref UnbuiltFinalised);
        }
    }

    [Fact]
    public void A_type_with_a_finaliser_is_never_finalised_unbuilt()
    {
        Finalised.UnbuiltFinalised = 0;
        MakeAndDrop();
        // The first collection finds the dropped objects, the wait lets their finalisers finish,
        // and the second collection picks up what those released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, Finalised.UnbuiltFinalised);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the caller's frame still refers to the
    /// world or its components when the collection runs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void MakeAndDrop()
    {
        using var world = new TestWorld();
        for (int i = 0; i < 10; i++) world.Create<Finalised>("f" + i);
    }
}
