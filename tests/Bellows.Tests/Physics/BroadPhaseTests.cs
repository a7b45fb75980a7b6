/*
 * Checks the pairs that BroadPhase finds against a plain test of collider bounds, two at a time.
 * The tests build seeded random scenes, hand the colliders to their own BroadPhase through Added,
 * and compare the set from Found, which runs FindPairs, with the set from BruteForce. After the
 * scene changes the comparison is made again, with Added called for new colliders and Removed once
 * some have gone. The second test also compares the order of the pairs on the two sorting paths.
 */
using System.Numerics;
using Bellows.Physics;
using Bellows.Testing;
using static Bellows.Tests.Physics.PhysicsFixture;

namespace Bellows.Tests.Physics;

public class BroadPhaseTests
{
    private static HashSet<(int, int)> Found(PhysicsWorld physics, BroadPhase broad)
    {
        var pairs = new List<CandidatePair>();
        broad.FindPairs(pairs);
        var set = new HashSet<(int, int)>();
        foreach (var p in pairs)
        {
            // The lower id goes first, so (7, 3) and (3, 7) give the same key and a pair reported
            // in both orders fails the assertion below.
            var key = (Math.Min(p.A.Id, p.B.Id), Math.Max(p.A.Id, p.B.Id));
            Assert.True(set.Add(key), $"pair {key} reported twice");
        }
        _ = physics;
        return set;
    }

    private static HashSet<(int, int)> BruteForce(IReadOnlyList<Collider> colliders)
    {
        var set = new HashSet<(int, int)>();
        for (int i = 0; i < colliders.Count; i++)
        {
            for (int j = i + 1; j < colliders.Count; j++)
            {
                // Disabled and destroyed colliders stay in the test's list, so they are skipped
                // here before their bounds are read.
                if (!colliders[i].IsLive || !colliders[j].IsLive) continue;
                if (colliders[i].bounds.Intersects(colliders[j].bounds))
                    set.Add((Math.Min(colliders[i].Id, colliders[j].Id), Math.Max(colliders[i].Id, colliders[j].Id)));
            }
        }
        return set;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_grid_reports_every_overlapping_pair_exactly_once(int seed, bool flat)
    {
        using var tw = new TestWorld();
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var colliders = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            // The order of the draws fixes the scene for a seed, so adding or moving a call to R
            // changes the colliders that follow.
            var at = new Vector3(R(-20f, 20f), flat ? R(-0.5f, 0.5f) : R(-20f, 20f), R(-20f, 20f));
            Collider c = (i % 3) switch
            {
                0 => Box(tw, "b" + i, at, new Vector3(R(0.1f, 3f), R(0.1f, 3f), R(0.1f, 3f))),
                1 => Sphere(tw, "s" + i, at, R(0.05f, 2f)),
                _ => Add<CapsuleCollider>(tw, "c" + i, at, c => { c.height = R(0.5f, 6f); c.direction = i % 3; }),
            };
            c.transform.rotation = Quat.Euler(R(0f, 360f), R(0f, 360f), R(0f, 360f));
            colliders.Add(c);
        }
        // A floor and a wall far larger than a cell, and one object far away.
        colliders.Add(Box(tw, "Floor", new Vector3(0f, -1f, 0f), new Vector3(100f, 1f, 100f)));
        colliders.Add(Box(tw, "Wall", new Vector3(5f, 0f, 0f), new Vector3(0.5f, 50f, 120f)));
        // Near 1e9 neighbouring float values are 64 apart, so this exercises cell arithmetic far
        // outside the crowd.
        colliders.Add(Sphere(tw, "Far", new Vector3(1e9f, 0f, -1e9f)));
        var physics = PhysicsWorld.For(tw.World);
        var broad = new BroadPhase(physics);
        foreach (var c in colliders) broad.Added(c);

        Assert.Equal(BruteForce(colliders), Found(physics, broad));

        // Move, switch off and destroy some, add more: the next pass agrees again.
        for (int i = 0; i < colliders.Count; i += 4) colliders[i].transform.position += new Vector3(R(-3f, 3f), 0f, R(-3f, 3f));
        // Indices 1, 8, 15 and so on up to 57 are switched off: nine colliders, none of them the
        // one destroyed below.
        for (int i = 1; i < 60; i += 7) colliders[i].enabled = false;
        EngineObject.Destroy(colliders[2].gameObject);
        for (int i = 0; i < 20; i++)
        {
            var extra = Sphere(tw, "x" + i, new Vector3(R(-20f, 20f), 0f, R(-20f, 20f)), R(0.1f, 1f));
            colliders.Add(extra);
            broad.Added(extra);
        }
        // Removed takes no collider, so one call after the batch stands for the disabled and the
        // destroyed ones.
        broad.Removed();

        Assert.Equal(BruteForce(colliders), Found(physics, broad));
    }
    // A small scene is sorted into buckets by a radix sort; the pairs must come in the very order the counting
    // sort gives, since contact callbacks follow that order.
    [Theory]
    [InlineData(4, 12, true)]
    [InlineData(5, 30, true)]
    [InlineData(6, 45, false)]
    public void A_few_colliders_are_paired_in_the_order_the_counting_sort_gives(int seed, int count, bool flat)
    {
        using var tw = new TestWorld();
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var colliders = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(R(-4f, 4f), flat ? R(-0.2f, 0.2f) : R(-4f, 4f), R(-4f, 4f));
            colliders.Add(i % 2 == 0
                ? Box(tw, "b" + i, at, new Vector3(R(0.3f, 1.5f), R(0.3f, 1.5f), R(0.3f, 1.5f)))
                : Sphere(tw, "s" + i, at, R(0.2f, 0.9f)));
        }
        var physics = PhysicsWorld.For(tw.World);
        var broad = new BroadPhase(physics);
        foreach (var c in colliders) broad.Added(c);
        for (int pass = 0; pass < 3; pass++)
        {
            var few = new List<CandidatePair>();
            var many = new List<CandidatePair>();
            // FewItems is the limit that picks the sort: int.MaxValue sends this scene down the
            // small-scene path, and 0 below sends it down the other.
            broad.FewItems = int.MaxValue;
            broad.FindPairs(few);
            broad.FewItems = 0;
            broad.FindPairs(many);
            // Two empty lists would also compare equal, so the order check needs at least one
            // pair.
            Assert.NotEmpty(many);
            // The ids are not sorted here, so the order inside a pair must match as well.
            Assert.Equal(many.Select(p => (p.A.Id, p.B.Id)), few.Select(p => (p.A.Id, p.B.Id)));
            // FewItems is still 0, so this checks the counting path; the other path is covered by
            // the equality above.
            Assert.Equal(BruteForce(colliders), Found(physics, broad));
            foreach (var c in colliders) c.transform.position += new Vector3(R(-1f, 1f), 0f, R(-1f, 1f));
        }
    }
}
