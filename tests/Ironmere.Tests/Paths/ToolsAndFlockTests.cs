/*
 * Exercises the components that use a path, then the steering of flocks, inside a test world that
 * is stepped by hand. The path tests fill private fields by reflection, step the world so the
 * component runs, and read back line points, copies or the follower's state. The flock tests build
 * a leader and agents with Flock and Agent, and mostly call the force methods directly, so
 * expected values follow from distances alone. Settings must be in place before the first step.
 */
using System.Numerics;
using System.Reflection;
using Bellows;
using Bellows.Paths;
using Bellows.Rendering;
using Bellows.Testing;
using VexaGameplay;
using Xunit;

namespace Ironmere.Tests.Paths;

/// <summary>The spline drawer, placer, populator and follower, and the flock's forces.</summary>
public sealed class ToolsAndFlockTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The field is looked up on T, the compile-time type of the argument, so it must be declared
    /// there: reflection does not return private fields of a base class. A wrong name gives null
    /// and the call throws. The component is returned so that creation and setting fit in one
    /// expression.
    /// </summary>
    private static T Set<T>(T component, string field, object? value) where T : class
    {
        typeof(T).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(component, value);
        return component;
    }

    private Spline ResetSpline()
    {
        var spline = _world.Create<Spline>("Spline");
        spline.Reset();
        return spline;
    }

    [Fact]
    public void The_drawer_samples_accuracy_plus_one_points()
    {
        var spline = ResetSpline();
        var drawer = Set(_world.Create<SplineDrawer>("Drawer"), "m_spline", spline);
        // Accuracy counts intervals, so 4 gives 5 points. On the path from 1 to 4 they lie 3 / 4
        // apart: 1, 1.75, 2.5 and so on to the end.
        Set(drawer, "m_accuracy", 4f);
        _world.Step();
        var line = drawer.LineRender!;
        Assert.Equal(5, line.positionCount);
        Assert.Equal(new[] { 1f, 1.75f, 2.5f, 3.25f, 4f }, Enumerable.Range(0, 5).Select(i => MathF.Round(line.GetPosition(i).X, 4)));
    }

    [Fact]
    public void The_placer_places_density_copies_short_of_the_end()
    {
        var spline = ResetSpline();
        var placer = Set(_world.Create<SplinePlacer>("Placer"), "m_spline", spline);
        // Copies sit at steps of 1 / 2.5 = 0.4, that is at 0, 0.4 and 0.8, because 1.2 would pass
        // the end. On the path from 1 to 4 that makes x = 1, 2.2 and 3.4.
        Set(placer, "m_density", 2.5f);
        Set(placer, "m_objectToSpawn", new GameObject("Marker"));
        _world.Step();
        var xs = placer.transform.Children().Select(c => MathF.Round(c.position.X, 4)).ToArray();
        Assert.Equal(new[] { 1f, 2.2f, 3.4f }, xs);
    }

    /// <summary>
    /// The road runs at height 2 above a slab whose top is at 0 (centre -0.5, height 1). A copy at
    /// height 0 has therefore been dropped to the ground and not left on the road.
    /// </summary>
    private (SplinePopulator Populator, PathSpline Road) Populator(float length, float spacing, float separation)
    {
        var road = PathSpline.Create("Road", [new Vector3(0, 2, 0), new Vector3(length, 2, 0)], PathInterpolation.Linear);
        var ground = _world.Create("Ground", typeof(Bellows.Physics.BoxCollider));
        ground.transform.localScale = new Vector3(100f, 1f, 100f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var populator = _world.Create<SplinePopulator>("Populator");
        Set(populator, "m_spline", road);
        Set(populator, "m_populateRoot", populator.transform);
        Set(populator, "m_spacing", spacing);
        Set(populator, "m_splineSeparation", separation);
        var template = new GameObject("Post");
        Set(populator, "m_startPrefab", new GameObject?[] { template });
        Set(populator, "m_endPrefab", new GameObject?[] { template });
        Set(populator, "m_middlePrefabs", new GameObject?[] { template });
        return (populator, road);
    }

    [Fact]
    public void The_populator_lines_the_road_in_pairs_on_the_ground_and_trims_a_shorter_pass()
    {
        var (populator, road) = Populator(3.5f, 1f, 1f);
        _world.Step();
        populator.UpdatePopulation(false);
        var copies = populator.Instances;
        // Start and end give 2 copies. Spacing 1 on a length of 3.5 gives middle spots at 1, 2 and
        // 3, with two copies at each because the separation is not zero.
        Assert.Equal(2 + 3 * 2, copies.Count);
        Assert.All(copies, c => Assert.Equal(0f, c.transform.position.Y, 3));
        // Order matters here: start, end, then the middle pairs going along the road.
        Assert.Equal(new[] { 0f, 3.5f, 1f, 1f, 2f, 2f, 3f, 3f }, copies.Select(c => MathF.Round(c.transform.position.X, 3)));
        // The two copies of a spot stand either side and face opposite ways.
        Assert.Equal(-copies[2].transform.position.Z, copies[3].transform.position.Z, 4);
        Assert.True(Vector3.Dot(copies[2].transform.forward, copies[3].transform.forward) < -0.99f);

        // At length 1.5 one middle spot remains, so 2 + 2 = 4 copies. The child count is checked
        // as well as the list, so a surplus copy dropped from the list but left in the scene would
        // fail.
        road.SetPoint(1, new Vector3(1.5f, 2f, 0f));
        populator.UpdatePopulation(false);
        _world.Step();
        Assert.Equal(4, populator.Instances.Count);
        Assert.Equal(4, populator.transform.childCount);
    }

    /// <summary>
    /// Zero and negative spacings leave the start and end alone. A spacing of 1e-6 would ask for
    /// about 3.5 million spots on this road, so the count stops at MAX_MIDDLE_SPOTS.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(-1f, 2)]
    [InlineData(1e-6f, 2 + SplinePopulator.MAX_MIDDLE_SPOTS)]
    public void A_spacing_of_nothing_places_no_middles_and_a_tiny_one_is_bounded(float spacing, int expected)
    {
        // With no separation a spot gets one copy instead of a pair, which is why the expected
        // count adds the limit once.
        var (populator, _) = Populator(3.5f, spacing, 0f);
        _world.Step();
        populator.UpdatePopulation(false);
        // The second pass shows that the warning is not repeated: two calls, one warning.
        populator.UpdatePopulation(false);
        Assert.Equal(expected, populator.Instances.Count);
        Assert.Equal(1, _world.LogCapture.WarningCount);
    }

    [Fact]
    public void The_follower_bridges_to_the_nearest_point_and_a_zero_length_join_ends_at_once()
    {
        var road = PathSpline.Create("Road", [new Vector3(0, 0, 0), new Vector3(10, 0, 0)], PathInterpolation.Linear);
        var runner = _world.Create<SplineFollower>("Runner");
        runner.transform.position = new Vector3(4f, 0f, 3f);
        _world.Step();
        int switched = 0;
        runner.JoinSpline(road, () => switched++);
        Assert.True(runner.IsOnBridge);
        // The nearest road point to (4, 0, 3) is (4, 0, 0), which is 4 / 10 of the way along.
        Assert.Equal(0.4f, runner.TargetPosition, 3);
        var bridge = runner.Controller!.path!;
        // Joining again in mid-bridge replaces the first bridge. The old path must be destroyed
        // and its callback dropped, so the count below is 1 and not 2.
        runner.JoinSpline(road, () => switched++);
        _world.Step();
        Assert.True(bridge.IsDestroyed);
        _world.Step(120);
        Assert.False(runner.IsOnBridge);
        Assert.Equal(1, switched);
        Assert.Same(road, runner.Controller.path);

        // The runner is already on the road, so the bridge has no length. At speed 0 it could not
        // be crossed by moving, so the join must finish, callback included, inside the call.
        runner.Controller.speed = 0f;
        runner.JoinSpline(road, () => switched++);
        Assert.False(runner.IsOnBridge);
        Assert.Equal(2, switched);
    }

    /// <summary>
    /// A leader whose velocity is set by the test, apart from any real movement.
    /// </summary>
    private sealed class Leader : Behaviour, IFlockLead
    {
        public Vector3 Velocity;

        public Vector3 GetVelocity() => Velocity;

        public Transform GetTransform() => transform;
    }

    private (FlockLead Lead, Leader Leader) Flock()
    {
        var lead = _world.Create<FlockLead>("Flock");
        var leader = _world.Create<Leader>("Leader");
        lead.RegisterFlockable(leader);
        return (lead, leader);
    }

    private FlockAgent Agent(FlockLead lead, Vector3 at)
    {
        var agent = _world.Create<FlockAgent>("Agent");
        agent.transform.position = at;
        agent.SetFlockLead(lead);
        return agent;
    }

    /// <summary>
    /// The strength is (distance - 2) / (8 - 2), held between 0 and 1: 5 gives 3 / 6 = 0.5, 1 gives
    /// 0 and 12 gives 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(12f, 1f)]
    public void Attraction_rises_between_the_ranges(float distance, float k)
        => Assert.Equal(k, FlockAgent.Attraction(distance, 2f, 8f), 5);

    [Fact]
    public void Equal_ranges_and_an_agent_on_its_leader_stay_finite()
    {
        // Equal ranges would make that divisor zero. The ramp becomes a step instead: 1 at the
        // range itself, 0 below it.
        Assert.Equal(1f, FlockAgent.Attraction(3f, 3f, 3f));
        Assert.Equal(0f, FlockAgent.Attraction(2f, 3f, 3f));
        var (lead, _) = Flock();
        var agent = Agent(lead, Vector3.Zero);
        var twin = Agent(lead, Vector3.Zero);
        // The agent, its twin and the leader share one position, so no direction exists between
        // them. The forces must be exactly zero, not NaN.
        var v = agent.DesiredVelocity(lead);
        Assert.Equal(Vector3.Zero, v);
        Assert.Equal(Vector3.Zero, lead.CumulativeRepulsiveForce(twin));
    }

    /// <summary>
    /// The strength is 1.5 / distance: 1 at 1.5 and 0.5 at 3. At 15, ten times the range, it is cut
    /// to 0, where the formula alone would give 0.1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(15f, 0f)]
    public void Repulsion_is_inverse_to_distance_within_ten_ranges(float apart, float strength)
    {
        var (lead, _) = Flock();
        var a = Agent(lead, Vector3.Zero);
        // The neighbour is raised by 5 to show that height does not count towards the distance. It
        // stands on the +X side, so the push on the first agent is negative.
        Agent(lead, new Vector3(apart, 5f, 0f));
        Assert.Equal(-strength, lead.CumulativeRepulsiveForce(a).X, 5);
    }

    [Fact]
    public void Velocity_is_capped_and_a_side_member_matches_half_its_leader()
    {
        var (lead, leader) = Flock();
        var agent = Agent(lead, new Vector3(0f, 0f, -1f));
        agent.SetFollowMode(FlockAgent.FollowMode.DONT_MOVE_TOWARDS_LEADER);
        leader.Velocity = new Vector3(4f, 0f, 0f);
        _world.Step();
        Assert.Equal(new Vector3(2f, 0f, 0f), agent.LastKnownVelocity);
        // Half of 40 is 20, which the cap brings down to 10.
        leader.Velocity = new Vector3(40f, 0f, 0f);
        _world.Step();
        Assert.Equal(10f, agent.LastKnownVelocity.Length(), 4);
    }

    [Fact]
    public void Members_leave_on_destroy_and_on_joining_another_flock()
    {
        var (lead, _) = Flock();
        var (other, _) = Flock();
        var a = Agent(lead, new Vector3(2f, 0f, 0f));
        var b = Agent(lead, new Vector3(4f, 0f, 0f));
        // The leader at the origin counts towards the centre, (0 + 2 + 4) / 3 = 2, but not towards
        // SizeOfFlock, which falls to 0 below once both agents have gone.
        Assert.Equal(new Vector3(2f, 0f, 0f), lead.GetCentrePosition());
        b.SetFlockLead(other);
        Assert.Equal(1, lead.SizeOfFlock());
        Assert.Equal(1, other.SizeOfFlock());
        EngineObject.Destroy(a.gameObject);
        _world.Step();
        Assert.Equal(0, lead.SizeOfFlock());
    }

    [Fact]
    public void The_neighbour_grid_gives_the_all_pairs_sum()
    {
        var (lead, _) = Flock();
        var random = new Random(7);
        var agents = Enumerable.Range(0, 400).Select(_ => Agent(lead, new Vector3(random.NextSingle() * 80f, 0f, random.NextSingle() * 80f))).ToList();
        // A threshold of 1 makes the 400 members use the grid, and the direct sum over pairs
        // serves as the reference. The seed fixes the positions, and the small tolerance covers
        // floats added in a different order.
        lead.GridThreshold = 1;
        foreach (var agent in agents)
        {
            var grid = lead.CumulativeRepulsiveForce(agent);
            var all = lead.AllPairsRepulsion(agent);
            Assert.True(Vector3.Distance(grid, all) < 1e-3f, $"{grid} against {all}");
        }
    }
}
