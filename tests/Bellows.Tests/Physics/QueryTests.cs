/*
 * Tests raycasts and overlap queries against exact shapes, with distances worked out by hand from
 * the scene. Row lays out four objects along one ray for the ordering and filter tests, and the
 * other tests build their own small scenes. No test runs a step: queries must see colliders as
 * soon as they are created, moved or switched off.
 */
using System.Numerics;
using Bellows.Physics;
using Bellows.Rendering;
using Bellows.Testing;
using static Bellows.Tests.Physics.PhysicsFixture;
using PhysicsApi = Bellows.Physics.Physics;

namespace Bellows.Tests.Physics;

public class QueryTests
{
    /// <summary>Down the -Z axis from z = 10: a sphere at 6, a box at 3 (layer 8), a trigger at 4.5, a capsule at 0.</summary>
    private static void Row(TestWorld tw)
    {
        Sphere(tw, "Sphere", new Vector3(0f, 0f, 6f));
        var box = Box(tw, "Box", new Vector3(0f, 0f, 3f));
        box.gameObject.layer = 8;
        Box(tw, "Trigger", new Vector3(0f, 0f, 4.5f), trigger: true);
        Add<CapsuleCollider>(tw, "Capsule", Vector3.Zero, c => c.direction = 0);
    }

    private static readonly Ray s_down = new(new Vector3(0f, 0f, 10f), -Vector3.UnitZ);

    [Fact]
    public void A_raycast_reports_the_nearest_hit_with_point_normal_and_distance()
    {
        using var tw = new TestWorld();
        Row(tw);

        Assert.True(PhysicsApi.Raycast(s_down, out var hit));

        Assert.Equal("Sphere", hit.collider.name);
        Assert.Same(hit.collider.transform, hit.transform);
        // The ray starts at z = 10 and the sphere's front is at 6 + 0.5, which leaves 3.5.
        Assert.Equal(3.5f, hit.distance, 4);
        MathAssert.Near(new Vector3(0f, 0f, 6.5f), hit.point);
        MathAssert.Near(Vector3.UnitZ, hit.normal);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_masks_and_triggers_filter_it()
    {
        using var tw = new TestWorld();
        Row(tw);

        string[] Names(RaycastHit[] hits) => hits.Select(h => h.collider.name).ToArray();

        // Along this ray the surfaces lie at distances 3.5, 5, 6.5 and 9.5, the reverse of their
        // order by z.
        Assert.Equal(["Sphere", "Trigger", "Box", "Capsule"], Names(PhysicsApi.RaycastAll(s_down)));
        Assert.Equal(["Sphere", "Box", "Capsule"], Names(PhysicsApi.RaycastAll(s_down, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)));
        Assert.Equal(["Box"], Names(PhysicsApi.RaycastAll(s_down, 100f, 1 << 8)));
        // A length of 5.6 ends between the trigger at 5 and the box at 6.5.
        Assert.Equal(["Sphere", "Trigger"], Names(PhysicsApi.RaycastAll(s_down, 5.6f)));

        PhysicsApi.queriesHitTriggers = false;
        Assert.Equal(["Sphere", "Box", "Capsule"], Names(PhysicsApi.RaycastAll(s_down)));
        // An explicit Collide overrides the global switch, which the calls without that argument
        // follow.
        Assert.Equal(["Sphere", "Trigger", "Box", "Capsule"], Names(PhysicsApi.RaycastAll(s_down, 100f, -1, QueryTriggerInteraction.Collide)));

        var few = new RaycastHit[2];
        // The switch is still off, so the trigger takes no slot and the two-element buffer holds
        // the sphere and the box. The capsule is dropped for lack of room.
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(s_down, few));
        Assert.Equal(["Sphere", "Box"], Names(few));
    }

    /// <summary>
    /// The capsule lies along X with its caps ending at 1 and a radius of 0.5, so from x = 3 the
    /// distance is 2. The box is turned 45 degrees and shows an edge at sqrt(0.5), about 0.707 from
    /// its centre, giving 4.293. A ray starting inside the box passes it by and hits the capsule at
    /// 3 - 0.5 = 2.5. A distance of -1 marks a miss and is not compared.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string?> Rays => new()
    {
        { "capsule cap", new(3f, 0f, 0f), -Vector3.UnitX, 2.0f, "Capsule" },
        { "capsule side", new(0.5f, 5f, 0f), -Vector3.UnitY, 4.5f, "Capsule" },
        { "past the capsule's end", new(1.1f, 5f, 0f), -Vector3.UnitY, -1f, null },
        { "turned box face", new(5f, 0f, 3f), -Vector3.UnitX, 5f - MathF.Sqrt(0.5f), "Box" },
        { "too short", new(0f, 0f, 10f), -Vector3.UnitZ, -1f, null },
        { "pointing away", new(0f, 0f, 10f), Vector3.UnitZ, -1f, null },
        { "starting inside the box", new(0f, 0f, 3f), -Vector3.UnitZ, 2.5f, "Capsule" },
        { "zero direction", new(0f, 0f, 10f), Vector3.Zero, -1f, null },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_the_exact_shapes(string name, Vector3 origin, Vector3 direction, float distance, string? expected)
    {
        using var tw = new TestWorld();
        Add<CapsuleCollider>(tw, "Capsule", Vector3.Zero, c => c.direction = 0);
        var box = Box(tw, "Box", new Vector3(0f, 0f, 3f));
        box.transform.rotation = Quat.Euler(0f, 45f, 0f);
        // The row's name selects the short length, so renaming that row changes the test. The
        // nearest surface is the box's edge at z = 3.707, about 6.3 away and out of reach of 4.
        float max = name == "too short" ? 4f : 100f;

        bool hit = PhysicsApi.Raycast(origin, direction, out var info, max);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(distance, info.distance, 3);
    }

    [Fact]
    public void Queries_see_objects_where_their_transforms_are_now_and_skip_inactive_ones()
    {
        using var tw = new TestWorld();
        var ground = Box(tw, "Ground", Vector3.Zero, new Vector3(10f, 1f, 10f));
        // Moved after creation with no step in between. The top face is now at -5 + 0.5 = -4.5,
        // which the hit must show.
        ground.transform.position = new Vector3(0f, -5f, 0f);

        Assert.True(PhysicsApi.Raycast(new Vector3(1f, 10f, 1f), -Vector3.UnitY, out var hit));
        MathAssert.Near(new Vector3(1f, -4.5f, 1f), hit.point);

        ground.gameObject.SetActive(false);
        Assert.False(PhysicsApi.Raycast(new Vector3(1f, 10f, 1f), -Vector3.UnitY));
        // Activated again first, so that the next check depends on the collider's enabled flag
        // alone.
        ground.gameObject.SetActive(true);
        ground.enabled = false;
        Assert.False(PhysicsApi.CheckBox(new Vector3(0f, -5f, 0f), Vector3.One, Quaternion.Identity));
    }

    [Fact]
    public void Overlap_queries_find_exact_shapes_within_the_mask()
    {
        using var tw = new TestWorld();
        Sphere(tw, "Near", new Vector3(1f, 0f, 0f));
        var far = Sphere(tw, "Far", new Vector3(3f, 0f, 0f));
        var cornerBox = Box(tw, "Corner", new Vector3(1.2f, 1.2f, 0f));
        var trigger = Sphere(tw, "Zone", new Vector3(-1f, 0f, 0f), trigger: true);
        trigger.gameObject.layer = 9;

        string[] Names(Collider[] cs) => cs.Select(c => c.name).Order(StringComparer.Ordinal).ToArray();

        // The corner box's world box reaches the probe, its nearest corner (0.7, 0.7) does not (distance 0.99 > 0.9).
        Assert.Equal(["Near", "Zone"], Names(PhysicsApi.OverlapSphere(Vector3.Zero, 0.9f)));
        // The inverted mask keeps all layers but 9, which removes the zone.
        Assert.Equal(["Near"], Names(PhysicsApi.OverlapSphere(Vector3.Zero, 0.9f, ~(1 << 9))));
        Assert.Equal(["Near"], Names(PhysicsApi.OverlapSphere(Vector3.Zero, 0.9f, -1, QueryTriggerInteraction.Ignore)));
        // The query box covers x from 0.5 to 3.5 and y from 0 to 1. The zone ends at x = -0.5 and
        // stays outside.
        Assert.Equal(["Corner", "Far", "Near"], Names(PhysicsApi.OverlapBox(new Vector3(2f, 0.5f, 0f), new Vector3(1.5f, 0.5f, 0.5f), Quaternion.Identity)));
        // Turned 45 degrees the box's tip points at Far and misses Near and the corner.
        Assert.Equal(["Far"], Names(PhysicsApi.OverlapBox(new Vector3(3f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Quat.Euler(0f, 0f, 45f))));

        // One element is enough: at 0.1 radius around x = 3 the query lies inside the far sphere
        // and touches nothing else.
        var buffer = new Collider[1];
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(3f, 0f, 0f), 0.1f, buffer));
        Assert.Same(far, buffer[0]);
        Assert.True(PhysicsApi.CheckSphere(cornerBox.transform.position, 0.1f));
    }
}
