/*
 * Shared tools for the physics tests: a probe that logs contact callbacks as text, and builders
 * for colliders, bodies and probes in a test world. Tests place objects with the builders, attach
 * probes, advance with Steps and then read Changes or Count. The builders only set things up;
 * contacts appear once steps are run.
 */
using System.Numerics;
using Bellows.Physics;
using Bellows.Testing;

namespace Bellows.Tests.Physics;

/// <summary>Records every trigger and collision callback it gets as "Event other".</summary>
public class ContactProbe : Behaviour
{
    /// <summary>
    /// Changes drops entries containing "Stay", so objects met by a probe must not have that word
    /// in their names.
    /// </summary>
    public readonly List<string> Log = new();
    public Action<ContactProbe, string, Collider>? OnEvent;

    public Collision? LastCollision;

    /// <summary>Read inside the enter callback: the collision object itself is updated while the pair touches.</summary>
    public Vector3 EnterRelativeVelocity;

    private void Note(string what, Collider other)
    {
        // Logged before OnEvent runs, so the entry is kept even if the handler throws or destroys
        // something.
        Log.Add($"{what} {other.name}");
        OnEvent?.Invoke(this, what, other);
    }

    protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    protected override void OnTriggerStay(Collider other) => Note("TriggerStay", other);
    protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    protected override void OnCollisionEnter(Collision collision)
    {
        // Set before Note, because handlers read it from inside OnEvent. Stay and exit leave it
        // alone, so it keeps the latest enter.
        LastCollision = collision;
        EnterRelativeVelocity = collision.relativeVelocity;
        Note("CollisionEnter", collision.collider);
    }

    protected override void OnCollisionStay(Collision collision) => Note("CollisionStay", collision.collider);

    protected override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.collider);

    /// <summary>The log without the stays, which repeat every step.</summary>
    public string[] Changes => Log.Where(l => !l.Contains("Stay", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The added space makes the event name match as a whole word.
    /// </summary>
    public int Count(string what) => Log.Count(l => l.StartsWith(what + " ", StringComparison.Ordinal));
}

/// <summary>Builders for small physics scenes; one frame of <see cref="Step"/> is exactly one fixed step.</summary>
internal static class PhysicsFixture
{
    public const float Dt = 0.02f;

    public static void Steps(this TestWorld tw, int steps = 1) => tw.Step(steps, Dt);

    public static T Add<T>(TestWorld tw, string name, Vector3 position, Action<T>? setup = null) where T : Collider
    {
        var go = tw.Create(name);
        go.transform.position = position;
        var c = go.AddComponent<T>();
        // Runs once the collider is already attached and in place, so setup changes a live
        // component.
        setup?.Invoke(c);
        return c;
    }

    public static BoxCollider Box(TestWorld tw, string name, Vector3 position, Vector3? size = null, bool trigger = false)
        => Add<BoxCollider>(tw, name, position, c => { c.size = size ?? Vector3.One; c.isTrigger = trigger; });

    public static SphereCollider Sphere(TestWorld tw, string name, Vector3 position, float radius = 0.5f, bool trigger = false)
        => Add<SphereCollider>(tw, name, position, c => { c.radius = radius; c.isTrigger = trigger; });

    public static Rigidbody Kinematic(Collider c)
    {
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        return rb;
    }

    public static ContactProbe Probe(Component c) => c.gameObject.AddComponent<ContactProbe>();
}
