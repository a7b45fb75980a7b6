/*
 * Tests ShapeQueries on spheres, boxes and capsules with hand-worked distances. A Placed record
 * describes a collider, and its Build method turns it into a real object in a TestWorld, whose
 * Shape is then passed to Overlaps or Contact. The table in Cases feeds the main theory, which
 * checks both argument orders and then the trigger events of a stepped world. The remaining tests
 * cover the edge-against-edge axes of two boxes, the sign and depth of contacts, and world bounds
 * with closest points.
 */
using System.Numerics;
using Bellows.Physics;
using Bellows.Testing;
using static Bellows.Tests.Physics.PhysicsFixture;

namespace Bellows.Tests.Physics;

/// <summary>Exact shape tests, through real colliders so the transform's pose and scale are part of it.</summary>
public class ShapeOverlapTests
{
    public enum Kind { Sphere, Box, Capsule }

    /// <summary>One collider of a case: where it is, how it is turned (Euler degrees) and scaled.</summary>
    public sealed record Placed(Kind Kind, Vector3 Position, Vector3 Euler, Vector3 Scale, Vector3 Size)
    {
        public static Placed Sphere(float x, float y = 0f, float r = 0.5f, float scale = 1f) => new(Kind.Sphere, new(x, y, 0), default, new(scale), new(r, 0, 0));

        /// <summary>
        /// Vector3.One is not a compile-time constant and cannot be a default argument, so size and
        /// scale are nullable and fall back to it. The default euler is zero, which means no turn.
        /// </summary>
        public static Placed Box(float x, float y = 0f, Vector3 euler = default, Vector3? size = null, Vector3? scale = null)
            => new(Kind.Box, new(x, y, 0), euler, scale ?? Vector3.One, size ?? Vector3.One);

        /// <summary>Size = (radius, height, direction).</summary>
        public static Placed Capsule(float x, float y = 0f, float radius = 0.5f, float height = 2f, int direction = 1, Vector3 euler = default, Vector3? scale = null)
            => new(Kind.Capsule, new(x, y, 0), euler, scale ?? Vector3.One, new(radius, height, direction));

        /// <summary>
        /// Size goes on the collider in local units and Scale on the transform, so the world shape
        /// is the product of both: a sphere of radius 0.5 at scale 2 reaches 1 unit.
        /// </summary>
        public Collider Build(TestWorld tw, string name)
        {
            var go = tw.Create(name);
            go.transform.SetPositionAndRotation(Position, Quat.Euler(Euler));
            go.transform.localScale = Scale;
            switch (Kind)
            {
                case Kind.Sphere:
                    var s = go.AddComponent<SphereCollider>();
                    s.radius = Size.X;
                    return s;
                case Kind.Box:
                    var b = go.AddComponent<BoxCollider>();
                    b.size = Size;
                    return b;
                default:
                    var c = go.AddComponent<CapsuleCollider>();
                    c.radius = Size.X;
                    c.height = Size.Y;
                    // The direction travels as a float in Size.Z; 0, 1 and 2 are exact, so the
                    // cast gives back the axis X, Y or Z.
                    c.direction = (int)Size.Z;
                    return c;
            }
        }
    }

    /// <summary>
    /// Distances sit just either side of contact, and exact touching counts as overlap. Two spheres
    /// of radius 0.5 meet at 1, so 1.01 is apart. The sphere at (0.85, 0.85) is 0.35 * sqrt 2 =
    /// 0.495 from the box corner, more than its radius of 0.45. A unit box turned 45 degrees
    /// reaches 0.707 along X, so with a sphere of 0.5 it meets anything nearer than 1.207. The
    /// capsule tip over the corner has its end centre at (0.9, 0.95), 0.602 from (0.5, 0.5), which
    /// exceeds 0.5.
    /// </summary>
    public static TheoryData<string, Placed, Placed, bool> Cases => new()
    {
        { "spheres apart", Placed.Sphere(0), Placed.Sphere(1.01f), false },
        { "spheres touching", Placed.Sphere(0), Placed.Sphere(1f), true },
        { "scaled sphere reaches", Placed.Sphere(0, scale: 2f), Placed.Sphere(1.4f), true },
        { "sphere beside a box", Placed.Box(0), Placed.Sphere(1.05f), false },
        { "sphere near a box corner, inside its world box", Placed.Box(0, 0), Placed.Sphere(0.85f, 0.85f, r: 0.45f), false },
        { "sphere at a box turned 45 degrees onto its corner", Placed.Box(0, euler: new(0, 0, 45)), Placed.Sphere(1.15f), true },
        { "sphere inside a box", Placed.Box(0, size: new(4, 4, 4)), Placed.Sphere(0.5f, r: 0.1f), true },
        { "boxes apart", Placed.Box(0), Placed.Box(1.01f), false },
        { "boxes overlapping", Placed.Box(0), Placed.Box(0.9f), true },
        // Their world boxes overlap, but a separating axis of the turned one keeps them apart.
        { "turned box off an edge", Placed.Box(0, euler: new(0, 0, 45)), Placed.Box(1.15f, 0.75f), false },
        { "turned box on an edge", Placed.Box(0, euler: new(0, 0, 45)), Placed.Box(1.15f, 0f), true },
        { "edge against edge, both turned", Placed.Box(0, euler: new(45, 0, 0)), Placed.Box(0, 1.3f, euler: new(0, 45, 45)), true },
        { "scaled box reaches", Placed.Box(0, scale: new(3, 1, 1)), Placed.Box(1.9f), true },
        { "capsule end over a sphere", Placed.Capsule(0), Placed.Sphere(0, 1.45f), true },
        { "capsule side beside a sphere", Placed.Capsule(0), Placed.Sphere(1.05f), false },
        { "lying capsule reaches along X", Placed.Capsule(0, direction: 0), Placed.Sphere(1.45f), true },
        { "turned capsule lies along X", Placed.Capsule(0, euler: new(0, 0, 90)), Placed.Sphere(1.45f), true },
        { "capsule stretched by scale", Placed.Capsule(0, scale: new(1, 2, 1)), Placed.Sphere(0, 2.4f), true },
        { "crossed capsules", Placed.Capsule(0), Placed.Capsule(0, 0.5f, direction: 0), true },
        { "parallel capsules apart", Placed.Capsule(0), Placed.Capsule(1.01f), false },
        { "capsule beside a box", Placed.Box(0), Placed.Capsule(1.05f), false },
        { "capsule through a box", Placed.Box(0, size: new(0.2f, 0.2f, 0.2f)), Placed.Capsule(0, direction: 2), true },
        { "capsule tip on a box top", Placed.Box(0), Placed.Capsule(0, 1.45f), true },
        { "capsule tip over a box corner", Placed.Box(0), Placed.Capsule(0.9f, 1.45f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_exactly(string name, Placed first, Placed second, bool overlap)
    {
        using var tw = new TestWorld();
        var a = first.Build(tw, "A");
        var b = second.Build(tw, "B");

        // Swapping the arguments must not change the answer, so both orders are asked and the
        // message tells which one failed.
        Assert.True(overlap == ShapeQueries.Overlaps(a.Shape, b.Shape), $"{name}: A to B");
        Assert.True(overlap == ShapeQueries.Overlaps(b.Shape, a.Shape), $"{name}: B to A");
        // The trigger path agrees with the bare test.
        b.isTrigger = true;
        // A kinematic body takes part in the step without falling, so B keeps the pose the bare
        // test saw.
        b.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var probe = Probe(a);
        tw.Steps();
        Assert.Equal(overlap ? ["TriggerEnter B"] : [], probe.Changes);
    }

    /// <summary>
    /// After its 45 degree turn each box points an edge at the other, 0.707 from its centre. The
    /// edges meet at a height of 1.414, so 1.45 leaves a gap and 1.35 overlaps.
    /// </summary>
    [Theory]
    [InlineData(1.45f, false)]
    [InlineData(1.35f, true)]
    public void Boxes_meeting_edge_to_edge_are_told_apart_by_the_cross_axes(float height, bool overlap)
    {
        // Two edges crossing at right angles, one above the other, the whole pair turned 30 degrees so
        // that only the axis across both edges separates them and their world boxes overlap.
        using var tw = new TestWorld();
        var turn = Quat.Euler(0f, 0f, 30f);
        var a = Box(tw, "A", Vector3.Zero);
        // The right-hand rotation applies first, so the box is stood on its edge and then tilted
        // together with the pair.
        a.transform.rotation = turn * Quat.Euler(45f, 0f, 0f);
        // The offset is turned as well, which leaves the pair's relative placement as it was
        // before the tilt.
        var b = Box(tw, "B", Vector3.Transform(new Vector3(0f, height, 0f), turn));
        b.transform.rotation = turn * Quat.Euler(0f, 0f, 45f);

        // Guards the setup: if the world bounds were apart, the case would no longer depend on the
        // cross axis.
        Assert.True(a.bounds.Intersects(b.bounds));
        Assert.Equal(overlap, ShapeQueries.Overlaps(a.Shape, b.Shape));
        Assert.Equal(overlap, ShapeQueries.Overlaps(b.Shape, a.Shape));
    }

    [Theory]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Capsule)]
    public void Contact_normals_point_from_the_first_shape_to_the_second(Kind kind)
    {
        using var tw = new TestWorld();
        // Each kind reaches 0.5 along X and the box at 0.9 begins at 0.4, so the shallowest way
        // out is 0.1 along X in all three cases.
        var a = (kind == Kind.Sphere ? Placed.Sphere(0) : kind == Kind.Box ? Placed.Box(0) : Placed.Capsule(0)).Build(tw, "A");
        var b = Placed.Box(0.9f).Build(tw, "B");

        Assert.True(ShapeQueries.Contact(a.Shape, b.Shape, out var ab));
        Assert.True(ShapeQueries.Contact(b.Shape, a.Shape, out var ba));

        MathAssert.Near(Vector3.UnitX, ab.Normal, 1e-3f);
        MathAssert.Near(-Vector3.UnitX, ba.Normal, 1e-3f);
        Assert.Equal(0.1f, ab.Depth, 3);
        Assert.Equal(0.1f, ba.Depth, 3);
    }

    [Fact]
    public void World_bounds_and_closest_points_follow_pose_and_scale()
    {
        using var tw = new TestWorld();
        var box = Placed.Box(2f, euler: new(0, 0, 45), scale: new(2, 1, 1)).Build(tw, "Box");
        // Scale 3 along the capsule's axis makes its height 2 * 3 = 6, while the radius stays 0.5
        // because X and Y are unscaled.
        var capsule = Placed.Capsule(0, direction: 2, scale: new(1, 1, 3)).Build(tw, "Capsule");

        // A 2 x 1 box turned 45 degrees spans (2 + 1) / sqrt 2 on X and Y.
        MathAssert.Near(new Vector3(3f / MathF.Sqrt(2f), 3f / MathF.Sqrt(2f), 1f), box.bounds.size, 1e-4f);
        MathAssert.Near(new Vector3(1f, 1f, 6f), capsule.bounds.size, 1e-4f);
        MathAssert.Near(new Vector3(0f, 0f, 3f), capsule.ClosestPoint(new Vector3(0f, 0f, 10f)), 1e-4f);
        // The straight part runs to z = 2.5, so at z = 1 the nearest point lies on the side, one
        // radius from the axis.
        MathAssert.Near(new Vector3(0.5f, 0f, 1f), capsule.ClosestPoint(new Vector3(4f, 0f, 1f)), 1e-4f);
        var inside = new Vector3(2.1f, 0.1f, 0f);
        // Compared without tolerance: a point inside must come back unchanged, not rounded by a
        // trip through local space.
        Assert.Equal(inside, box.ClosestPoint(inside));
    }
}
