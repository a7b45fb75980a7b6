/*
 * Tests which trigger and collision callbacks a touching pair produces, on which objects, in what
 * order and how often. A typical test builds overlapping or moving boxes, puts a ContactProbe on
 * them, runs fixed steps and compares the recorded events with a literal list. Slide and
 * FixedJumper move objects through their transforms, from Update and FixedUpdate. The later tests
 * end, toggle or disturb a touching pair and check that enters and exits still balance for those
 * able to hear them.
 */
using System.Numerics;
using Bellows.Physics;
using Bellows.Testing;
using static Bellows.Tests.Physics.PhysicsFixture;

namespace Bellows.Tests.Physics;

/// <summary>Moves its object along +X in Update, as a path follower carries a belt slot.</summary>
public sealed class Slide : Behaviour
{
    public float speed = 5f;

    /// <summary>Past this X the object jumps back by <see cref="loop"/>, as a slot goes round a closed belt.</summary>
    public float wrapAt = float.PositiveInfinity;
    public float loop;

    protected override void Update()
    {
        var p = transform.position + new Vector3(speed * Time.deltaTime, 0f, 0f);
        // Subtracting the loop length keeps the overshoot: with a loop of 10, a position of 5.1
        // becomes -4.9, so lap length does not drift.
        if (p.X > wrapAt) p.X -= loop;
        transform.position = p;
    }
}

public class ContactCallbackTests
{
    /// <summary>A kinematic slot carried past a trigger volume and a solid range collider, neither with a body.</summary>
    private sealed class Belt
    {
        public required BoxCollider Slot { get; init; }
        public required ContactProbe SlotProbe { get; init; }
        public required ContactProbe Checker { get; init; }
        public required ContactProbe Range { get; init; }
    }

    /// <summary>
    /// Along X the slot touches the checker while its centre is between -0.75 and 0.75, and the
    /// range between 2.25 and 3.75. It starts at -3, clear of both, and the two spans do not
    /// overlap, so the contacts come one after the other.
    /// </summary>
    private static Belt BuildBelt(TestWorld tw)
    {
        var slot = Box(tw, "Slot", new Vector3(-3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        slot.tag = "IngotSlot";
        // The slot has the only body on the belt. Without it the pairs would report nothing, as
        // the body-less rows of PairRules show.
        Kinematic(slot);
        slot.gameObject.AddComponent<Slide>().speed = 5f;
        var checker = Box(tw, "Checker", new Vector3(0f, 0f, 0f), Vector3.One, trigger: true);
        var range = Box(tw, "Range", new Vector3(3f, 0f, 0f), Vector3.One);
        return new Belt { Slot = slot, SlotProbe = Probe(slot), Checker = Probe(checker), Range = Probe(range) };
    }

    [Fact]
    public void A_slot_moved_by_its_transform_enters_stays_and_exits_a_trigger_and_a_range_collider_once_each()
    {
        using var tw = new TestWorld();
        var belt = BuildBelt(tw);

        tw.Steps(100); // 10 units at 5 per second: past both

        Assert.Equal(["TriggerEnter Slot", "TriggerExit Slot"], belt.Checker.Changes);
        Assert.Equal(["CollisionEnter Slot", "CollisionExit Slot"], belt.Range.Changes);
        // The slot hears both partners, in the order it passes them: the checker at 0, then the
        // range at 3.
        Assert.Equal(["TriggerEnter Checker", "TriggerExit Checker", "CollisionEnter Range", "CollisionExit Range"], belt.SlotProbe.Changes);
        // Overlapping for (0.5 + 1) / 5 = 0.3 s = about 15 steps: stays fill the time between.
        Assert.InRange(belt.Checker.Count("TriggerStay"), 13, 16);
        Assert.Equal(belt.Checker.Count("TriggerStay"), belt.SlotProbe.Count("TriggerStay"));
    }

    [Fact]
    public void Every_lap_of_a_looping_slot_enters_and_exits_once()
    {
        using var tw = new TestWorld();
        var belt = BuildBelt(tw);
        var slide = belt.Slot.GetComponent<Slide>()!;
        // The jump happens at 5, beyond the range's last contact at 3.75, and lands near -5,
        // before the checker's first contact at -0.75. No contact is cut short or skipped by the
        // wrap.
        slide.wrapAt = 5f;
        slide.loop = 10f;

        // At 0.1 units per step the slot travels 50 units and ends near -3, where it began,
        // touching nothing. That is why the exits match the enters.
        tw.Steps(500); // 50 units: five laps

        Assert.Equal(5, belt.Checker.Count("TriggerEnter"));
        Assert.Equal(5, belt.Checker.Count("TriggerExit"));
        Assert.Equal(5, belt.Range.Count("CollisionEnter"));
        Assert.Equal(5, belt.Range.Count("CollisionExit"));
    }

    [Fact]
    public void Handlers_see_the_tag_of_what_entered()
    {
        using var tw = new TestWorld();
        var belt = BuildBelt(tw);
        // Starts one unit ahead of the slot and moves at the same speed, so the two half-unit
        // boxes keep a gap of 0.5 and do not meet each other.
        var other = Box(tw, "Stone", new Vector3(-2f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        Kinematic(other);
        other.gameObject.AddComponent<Slide>().speed = 5f;
        var seen = new List<string>();
        belt.Checker.OnEvent = (_, what, c) => { if (what == "TriggerEnter" && c.CompareTag("IngotSlot")) seen.Add(c.name); };

        tw.Steps(100);

        Assert.Equal(["Slot"], seen);
        // Both boxes entered the checker, so the single name in the list above comes from the tag
        // test and not from a missed contact.
        Assert.Equal(2, belt.Checker.Count("TriggerEnter"));
    }

    [Fact]
    public void Two_moving_kinematic_bodies_report_their_contact_to_both()
    {
        using var tw = new TestWorld();
        var a = Box(tw, "A", new Vector3(-2f, 0f, 0f));
        Kinematic(a);
        a.gameObject.AddComponent<Slide>().speed = 2f;
        var b = Sphere(tw, "B", new Vector3(2f, 0f, 0f));
        Kinematic(b);
        b.gameObject.AddComponent<Slide>().speed = -2f;
        var pa = Probe(a);
        var pb = Probe(b);

        // The centres start 4 apart and close at 4 units per second. They touch below a distance
        // of 1, from about 0.75 s to 1.25 s, and are 4 apart again after these 2 seconds, so the
        // exit is included.
        tw.Steps(100);

        Assert.Equal(["CollisionEnter B", "CollisionExit B"], pa.Changes);
        Assert.Equal(["CollisionEnter A", "CollisionExit A"], pb.Changes);
    }

    /// <summary>
    /// In these rows a pair needs a kinematic body on one side to report at all. Switching
    /// kinematic contacts off silences the solid pair but leaves the trigger pair reporting.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string[]> PairRules => new()
    {
        // name, a has kinematic body, b is trigger, kinematic contacts on, what b hears
        { "two colliders without a body", false, false, true, [] },
        { "a trigger without a body and a collider without a body", false, true, true, [] },
        { "kinematic against a trigger", true, true, true, ["TriggerEnter A"] },
        { "kinematic against a trigger, kinematic contacts off", true, true, false, ["TriggerEnter A"] },
        { "kinematic against a solid", true, false, true, ["CollisionEnter A"] },
        { "kinematic against a solid, kinematic contacts off", true, false, false, [] },
    };

    [Theory]
    [MemberData(nameof(PairRules))]
    public void Which_pairs_report(string name, bool kinematicA, bool triggerB, bool kinematicContacts, string[] expected)
    {
        _ = name;
        using var tw = new TestWorld();
        // Written in every case, also when true, so that a row does not depend on the value this
        // static setting had before.
        Bellows.Physics.Physics.reportKinematicContacts = kinematicContacts;
        var a = Box(tw, "A", Vector3.Zero);
        if (kinematicA) Kinematic(a);
        // Unit boxes half a unit apart overlap from the first step, so an empty log means the pair
        // was filtered, not that it missed.
        var b = Box(tw, "B", new Vector3(0.5f, 0f, 0f), trigger: triggerB);
        var pb = Probe(b);

        tw.Steps(3);

        Assert.Equal(expected, pb.Changes);
    }

    [Fact]
    public void Messages_reach_the_body_object_of_a_child_collider_and_every_behaviour_there()
    {
        using var tw = new TestWorld();
        var carrier = tw.Create("Carrier");
        var body = carrier.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var onBody = carrier.AddComponent<ContactProbe>();
        var second = carrier.AddComponent<ContactProbe>();
        var child = tw.Create("Plate");
        // Passing false keeps the child's local pose, which puts the plate at the carrier's origin
        // and so inside the zone.
        child.transform.SetParent(carrier.transform, false);
        var plate = child.AddComponent<BoxCollider>();
        var onPlate = child.AddComponent<ContactProbe>();
        var zone = Box(tw, "Zone", Vector3.Zero, trigger: true);
        var onZone = Probe(zone);

        tw.Steps();

        Assert.Same(body, plate.attachedRigidbody);
        Assert.Equal(["TriggerEnter Zone"], onPlate.Changes);
        Assert.Equal(["TriggerEnter Zone"], onBody.Changes);
        Assert.Equal(["TriggerEnter Zone"], second.Changes);
        // The zone gets one enter although three probes listen on the other side: messages go by
        // collider pair, and the name is that of the plate, not of the body's object.
        Assert.Equal(["TriggerEnter Plate"], onZone.Changes);
    }

    [Fact]
    public void A_collision_names_the_body_it_met_while_its_collider_is_the_part_that_touched()
    {
        using var tw = new TestWorld();
        // A slot tagged on its body's object, whose collider sits on an untagged child.
        var slot = tw.Create("Slot");
        slot.tag = "IngotSlot";
        var body = slot.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var plate = tw.Create("Plate");
        plate.transform.SetParent(slot.transform, false);
        var plateBox = plate.AddComponent<BoxCollider>();
        var range = Probe(Box(tw, "Range", new Vector3(0.5f, 0f, 0f)));
        // And a collider with no body at all, met by the slot: its own object is what was met.
        var wall = Box(tw, "Wall", new Vector3(-0.5f, 0f, 0f));
        var onSlot = slot.AddComponent<ContactProbe>();
        var seen = new List<Collision>();
        // The probe stores LastCollision before it raises OnEvent, so the handler reads the
        // collision being reported. It has to, because OnEvent itself passes just the collider.
        onSlot.OnEvent = (_, what, _) => { if (what == "CollisionEnter") seen.Add(onSlot.LastCollision!); };

        tw.Steps();

        var met = range.LastCollision!;
        Assert.Same(plateBox, met.collider);
        Assert.Same(body, met.rigidbody);
        Assert.Same(slot, met.gameObject);
        Assert.Same(slot.transform, met.transform);
        Assert.True(met.gameObject.CompareTag("IngotSlot"));
        // The slot's body also meets the range, so the enters are narrowed to the one whose
        // collider is the wall.
        var fromSlot = Assert.Single(seen, c => ReferenceEquals(c.collider, wall));
        Assert.Same(wall.gameObject, fromSlot.gameObject);
        Assert.Null(fromSlot.rigidbody);
    }

    [Fact]
    public void Disabled_behaviours_hear_nothing_and_colliders_of_one_body_never_meet()
    {
        using var tw = new TestWorld();
        var a = Box(tw, "A", Vector3.Zero);
        var rb = Kinematic(a);
        // A second collider on the same object, overlapping the box completely. If colliders of
        // one body could pair up, the probe would log a collision here.
        var inner = a.gameObject.AddComponent<SphereCollider>();
        var pa = Probe(a);
        var zone = Box(tw, "Zone", Vector3.Zero, trigger: true);
        var pz = Probe(zone);
        pz.enabled = false;

        tw.Steps(2);

        Assert.Same(rb, inner.attachedRigidbody);
        // The disabled probe misses its callbacks while the pair itself is live, as the enters on
        // A's side show.
        Assert.Empty(pz.Log);
        // A's two colliders each meet the zone, and never each other.
        Assert.Equal(["TriggerEnter Zone", "TriggerEnter Zone"], pa.Changes);
    }

    public enum Ending { Separate, DisableCollider, DeactivateObject, DestroyObject, DestroyCollider, LayersIgnored, PairIgnored, BodyRemoved, BodyStopsDetecting }

    /// <summary>
    /// The flag is false where the probe goes away with its object, by deactivation or destruction.
    /// In the other cases the leaver's object and probe stay active, so it hears the exit too.
    /// </summary>
    [Theory]
    [InlineData(Ending.Separate, true)]
    [InlineData(Ending.DisableCollider, true)]
    [InlineData(Ending.DeactivateObject, false)]
    [InlineData(Ending.DestroyObject, false)]
    [InlineData(Ending.DestroyCollider, true)]
    [InlineData(Ending.LayersIgnored, true)]
    [InlineData(Ending.PairIgnored, true)]
    [InlineData(Ending.BodyRemoved, true)]
    [InlineData(Ending.BodyStopsDetecting, true)]
    public void A_touching_pair_exits_once_however_it_ends_and_only_live_behaviours_hear_it(Ending ending, bool leaverHearsExit)
    {
        using var tw = new TestWorld();
        var zone = Box(tw, "Zone", Vector3.Zero, trigger: true);
        var stays = Probe(zone);
        var leaver = Box(tw, "Leaver", Vector3.Zero);
        var body = Kinematic(leaver);
        // Set before the first step so that ignoring layers 0 and 8 later matches this pair; the
        // zone is left on its initial layer.
        leaver.gameObject.layer = 8;
        var leaves = Probe(leaver);
        // The first step gives the enter and the second the one stay counted below.
        tw.Steps(2);

        switch (ending)
        {
            case Ending.Separate: leaver.transform.position = new Vector3(5f, 0f, 0f); break;
            case Ending.DisableCollider: leaver.enabled = false; break;
            case Ending.DeactivateObject: leaver.gameObject.SetActive(false); break;
            case Ending.DestroyObject: EngineObject.Destroy(leaver.gameObject); break;
            case Ending.DestroyCollider: EngineObject.Destroy(leaver); break;
            case Ending.LayersIgnored: Bellows.Physics.Physics.IgnoreLayerCollision(0, 8); break;
            case Ending.PairIgnored: Bellows.Physics.Physics.IgnoreCollision(zone, leaver); break;
            // With its body gone the leaver is a plain collider against a body-less trigger, a
            // pair that does not report, so the contact ends although the boxes still overlap.
            case Ending.BodyRemoved: EngineObject.Destroy(body); break;
            case Ending.BodyStopsDetecting: body.detectCollisions = false; break;
        }
        // More steps than the exit needs, so a repeated exit or a late stay would show up in the
        // logs.
        tw.Steps(3);

        Assert.Equal(["TriggerEnter Leaver", "TriggerExit Leaver"], stays.Changes);
        Assert.Equal(leaverHearsExit ? ["TriggerEnter Zone", "TriggerExit Zone"] : ["TriggerEnter Zone"], leaves.Changes);
        Assert.Equal(1, stays.Count("TriggerStay"));
        Assert.Equal(0, Bellows.Physics.PhysicsWorld.For(tw.World).ContactCount);
    }

    [Fact]
    public void Reenabling_a_collider_inside_a_trigger_enters_again_and_a_trigger_toggle_swaps_the_kind()
    {
        using var tw = new TestWorld();
        var zone = Box(tw, "Zone", Vector3.Zero);
        var pz = Probe(zone);
        var mover = Box(tw, "Mover", Vector3.Zero);
        Kinematic(mover);
        tw.Steps();

        // The boxes do not move, yet the next step closes the contact as a collision and opens it
        // as a trigger. The exit keeps the kind of the enter it belongs to.
        zone.isTrigger = true;
        tw.Steps();
        mover.enabled = false;
        tw.Steps();
        mover.enabled = true;
        tw.Steps();

        Assert.Equal(["CollisionEnter Mover", "CollisionExit Mover", "TriggerEnter Mover", "TriggerExit Mover", "TriggerEnter Mover"], pz.Changes);
    }

    [Fact]
    public void The_step_runs_after_FixedUpdate_and_sees_what_it_moved()
    {
        using var tw = new TestWorld();
        var zone = Box(tw, "Zone", Vector3.Zero, trigger: true);
        var pz = Probe(zone);
        var mover = Box(tw, "Mover", new Vector3(10f, 0f, 0f));
        Kinematic(mover);
        var jumper = mover.gameObject.AddComponent<FixedJumper>();
        // Target is still null, so the mover stays at 10 and the empty log proves there was no
        // earlier contact.
        tw.Steps(2);
        Assert.Empty(pz.Log);

        jumper.Target = Vector3.Zero;
        var order = new List<string>();
        jumper.Order = order;
        pz.OnEvent = (_, what, _) => order.Add(what);
        // One step has to hold both the move and the enter. If contacts were found before
        // FixedUpdate, the enter would slip to the next step and be missing from the list.
        tw.Steps();

        Assert.Equal(["FixedUpdate", "TriggerEnter"], order);
    }

    private sealed class FixedJumper : Behaviour
    {
        public Vector3? Target;
        public List<string>? Order;

        protected override void FixedUpdate()
        {
            Order?.Add("FixedUpdate");
            // A null target leaves the object where it is; once set, the position is written again
            // on each fixed update.
            if (Target is { } t) transform.position = t;
        }
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_side_is_still_told()
    {
        using var tw = new TestWorld();
        var zone = Box(tw, "Zone", Vector3.Zero, trigger: true);
        zone.gameObject.AddComponent<Thrower>();
        var mover = Box(tw, "Mover", Vector3.Zero);
        Kinematic(mover);
        var pm = Probe(mover);

        tw.Steps();

        // The exception from the zone's handler must not cost the mover its own enter for the same
        // pair.
        Assert.Equal(["TriggerEnter Zone"], pm.Changes);
        Assert.Contains(tw.LogCapture.Entries, e => e.Message.Contains("Thrower.OnTriggerEnter", StringComparison.Ordinal));
    }

    [Fact]
    public void A_handler_that_asks_for_another_step_is_ignored_and_every_callback_of_the_step_still_arrives()
    {
        using var tw = new TestWorld();
        var zone = Box(tw, "Zone", Vector3.Zero, trigger: true);
        var pz = Probe(zone);
        pz.OnEvent = (_, what, _) => { if (what == "TriggerEnter") Bellows.Physics.Physics.Simulate(0.02f); };
        foreach (var name in new[] { "A", "B", "C" })
        {
            var mover = Box(tw, name, Vector3.Zero);
            Kinematic(mover);
        }

        // One step for the enters and one for the stays, so three movers give three stays. A
        // nested step that really ran would add to that count.
        tw.Steps(2);

        // Sorted before comparing, so the test does not fix the order in which the three pairs are
        // reported.
        Assert.Equal(["TriggerEnter A", "TriggerEnter B", "TriggerEnter C"], pz.Changes.Order().ToArray());
        Assert.Equal(3, pz.Count("TriggerStay"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_handler_that_destroys_the_other_object_ends_the_pair_without_telling_it()
    {
        using var tw = new TestWorld();
        var zone = Box(tw, "Zone", Vector3.Zero, trigger: true);
        var pz = Probe(zone);
        // Destroys the partner in the middle of the step, between the two sides' enter callbacks
        // for this pair.
        pz.OnEvent = (_, what, other) => { if (what == "TriggerEnter") EngineObject.Destroy(other.gameObject); };
        var mover = Box(tw, "Mover", Vector3.Zero);
        Kinematic(mover);
        var pm = Probe(mover);

        tw.Steps(3);

        // The survivor still gets an exit to match its enter, and the destroyed object's name can
        // still be read in it.
        Assert.Equal(["TriggerEnter Mover", "TriggerExit Mover"], pz.Changes);
        // Marked for destruction by the zone's handler: it hears nothing from then on, its own enter included.
        Assert.Empty(pm.Log);
    }
}
