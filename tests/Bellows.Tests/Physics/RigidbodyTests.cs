/*
 * Steps a small physics world and checks how rigidbodies fall, collide, obey constraints and
 * respond to forces. Each test opens its own TestWorld, places colliders, gives them bodies
 * through Dynamic or the fixture's Kinematic, and then advances time with Steps at 0.02 s per
 * step. Probes are attached before stepping so that they log the events. Expected values follow
 * from mass, speed and elapsed time, so a changed distance, size or step count means working them
 * out again.
 */
using System.Numerics;
using Bellows.Physics;
using Bellows.Testing;
using static Bellows.Tests.Physics.PhysicsFixture;
using PhysicsApi = Bellows.Physics.Physics;

namespace Bellows.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Adds the body to the object that already carries the collider, so the shape is built first.
    /// Tests turn gravity off where contacts alone should change the motion.
    /// </summary>
    private static Rigidbody Dynamic(Collider c, bool gravity = true)
    {
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_falling_body_lands_on_the_ground_rests_there_and_enters_once(string shape)
    {
        using var tw = new TestWorld();
        var ground = Box(tw, "Ground", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var pg = Probe(ground);
        Collider falling = shape switch
        {
            "sphere" => Sphere(tw, "Body", new Vector3(0f, 3f, 0f)),
            "box" => Box(tw, "Body", new Vector3(0f, 3f, 0f)),
            _ => Add<CapsuleCollider>(tw, "Body", new Vector3(0f, 3f, 0f)),
        };
        var rb = Dynamic(falling);
        var pb = Probe(falling);
        // The ground is 1 thick around y = 0, so its top is at 0.5. Sphere and box add a half
        // height of 0.5, the capsule adds 1.
        float restingY = shape == "capsule" ? 1.5f : 1f;

        tw.Steps(25); // 0.5 s: still falling, 1.22 m down
        Assert.Empty(pb.Log);
        Assert.InRange(rb.velocity.Y, -5.2f, -4.6f);

        tw.Steps(100);

        Assert.Equal(restingY, falling.transform.position.Y, 1);
        Assert.InRange(falling.transform.position.Y, restingY - 0.01f, restingY + 0.001f);
        // One step of gravity adds about 0.2 m/s, so that much downward speed is tolerated at
        // rest, while an upward bounce fails.
        Assert.InRange(rb.velocity.Y, -0.25f, 0f);
        // Changes holds no stay events, as the stay count below shows, so one entry means the
        // contact began a single time.
        Assert.Equal(["CollisionEnter Body"], pg.Changes);
        Assert.Equal(["CollisionEnter Ground"], pb.Changes);
        Assert.True(pb.Count("CollisionStay") > 50);
        var contact = pb.LastCollision!.GetContact(0);
        MathAssert.Near(Vector3.UnitY, contact.normal, 1e-3f);
        Assert.Same(ground, contact.otherCollider);
    }

    [Fact]
    public void Constraints_hold_frozen_axes_and_forces_follow_their_modes()
    {
        using var tw = new TestWorld();
        var rb = Dynamic(Sphere(tw, "Body", Vector3.Zero));
        rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        rb.velocity = new Vector3(5f, 0f, 0f);
        rb.angularVelocity = new Vector3(0f, 3f, 0f);

        tw.Steps(10);

        Assert.Equal(0f, rb.position.X);
        // Ten steps that update velocity before position sum to 9.81 * 0.02 * 0.02 * 55 = 0.216 m.
        // The continuous formula gives 0.196 and would miss this bound.
        Assert.True(rb.position.Y < -0.2f);
        MathAssert.SameRotation(Quaternion.Identity, rb.rotation);

        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.None;
        rb.velocity = Vector3.Zero;
        rb.mass = 2f;
        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        // An impulse is divided by the mass, 4 / 2 = 2, and shows in the velocity without a step.
        Assert.Equal(new Vector3(2f, 0f, 0f), rb.velocity);
        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(6f, 0f, 0f), rb.velocity);
        rb.AddForce(new Vector3(0f, 0f, 100f));
        tw.Steps();
        Assert.Equal(1f, rb.velocity.Z, 4); // 100 N on 2 kg for 0.02 s
    }

    [Fact]
    public void MovePosition_moves_a_kinematic_body_in_the_next_step_and_gravity_leaves_it_alone()
    {
        using var tw = new TestWorld();
        var c = Box(tw, "Carrier", Vector3.Zero);
        var rb = Kinematic(c);
        var zone = Box(tw, "Zone", new Vector3(4f, 0f, 0f), trigger: true);
        var pz = Probe(zone);

        rb.MovePosition(new Vector3(4f, 0f, 0f));
        // The move is only queued here; the transform stays put until a step runs.
        Assert.Equal(Vector3.Zero, c.transform.position);
        tw.Steps();

        Assert.Equal(new Vector3(4f, 0f, 0f), c.transform.position);
        Assert.Equal(["TriggerEnter Carrier"], pz.Changes);
        tw.Steps(20);
        Assert.Equal(new Vector3(4f, 0f, 0f), c.transform.position);
    }

    [Fact]
    public void A_moving_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
    {
        using var tw = new TestWorld();
        var pusher = Box(tw, "Pusher", new Vector3(-2f, 0f, 0f));
        Kinematic(pusher);
        pusher.gameObject.AddComponent<Slide>().speed = 2f;
        var ball = Sphere(tw, "Ball", Vector3.Zero);
        Dynamic(ball, gravity: false);

        tw.Steps(50); // the pusher travels 2 m

        Assert.Equal(0f, pusher.transform.position.X, 2);
        // Half the box plus the ball's radius is 1, so the ball ends 1 ahead of the pusher, which
        // touched it halfway through its travel.
        Assert.InRange(ball.transform.position.X, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1.5f)]
    public void A_body_running_into_a_resting_one_carries_it_along_and_keeps_the_momentum(float massA, float sharedSpeed)
    {
        using var tw = new TestWorld();
        var a = Sphere(tw, "A", new Vector3(-2f, 0f, 0f));
        var ra = Dynamic(a, gravity: false);
        ra.mass = massA;
        ra.velocity = new Vector3(2f, 0f, 0f);
        var b = Sphere(tw, "B", new Vector3(0f, 0f, 0f));
        var rb = Dynamic(b, gravity: false);
        var pa = Probe(a);

        // The surfaces start 1 m apart and meet after 0.5 s, which leaves 0.5 s at the shared
        // speed: 1 * 2 / 2 = 1, or 3 * 2 / 4 = 1.5.
        tw.Steps(50);

        // Perfectly inelastic: both move on at (m_a * 2) / (m_a + 1).
        Assert.Equal(sharedSpeed, ra.velocity.X, 2);
        Assert.Equal(sharedSpeed, rb.velocity.X, 2);
        Assert.InRange(b.transform.position.X - a.transform.position.X, 0.95f, 1.01f);
        // Once they move as one they rest exactly against each other, touching or a hair apart.
        Assert.Equal(1, pa.Count("CollisionEnter"));
        // This is the other body's velocity minus the probed one's, from before the hit: 0 - 2 =
        // -2.
        Assert.Equal(new Vector3(-2f, 0f, 0f), pa.EnterRelativeVelocity);
    }

    [Fact]
    public void Gravity_is_a_setting_of_the_world()
    {
        using var tw = new TestWorld();
        PhysicsApi.gravity = new Vector3(0f, 0f, 10f);
        var rb = Dynamic(Sphere(tw, "Body", Vector3.Zero));

        tw.Steps(50);

        Assert.Equal(10f, rb.velocity.Z, 3);
        // An exact zero shows that the new vector replaced the default pull instead of adding to
        // it.
        Assert.Equal(0f, rb.position.Y);
    }
}
