using System.Numerics;
using Bellows.Paths;
using Bellows.Physics;
using Bellows.Testing;

namespace Bellows.Tests.Physics;

/// <summary>
/// A forge line in miniature: kinematic slots carried round a closed path by followers, past a trigger
/// volume and a solid range collider that count what passes by tag, while the run changes speeds,
/// stops and restarts the belt, destroys, deactivates and spawns slots. An oracle on the volumes
/// recomputes every overlap from the transforms at each fixed step, so a missed, doubled or
/// unmatched callback shows as a difference in the counts.
/// </summary>
public sealed class BeltRunTests : IDisposable
{
    private const string SlotTag = "IngotSlot";
    private static readonly Vector3 SlotSize = new(0.6f, 0.4f, 0.6f);

    private readonly TestWorld _tw = new();
    private readonly List<BoxCollider> _slots = new();
    private readonly PathSpline _belt;
    private readonly BoxCollider _slotTemplate;

    public BeltRunTests()
    {
        // A rounded 12 x 4 loop in the XZ plane.
        _belt = PathSpline.Create("Belt", [new(-6, 0, -2), new(6, 0, -2), new(6, 0, 2), new(-6, 0, 2)], PathInterpolation.Bezier, closed: true);
        _slotTemplate = NewSlot("SlotTemplate", 0f);
        _slotTemplate.gameObject.SetActive(false);
        _slots.Remove(_slotTemplate);
    }

    public void Dispose() => _tw.Dispose();

    private BoxCollider NewSlot(string name, float startPercent, string tag = SlotTag)
    {
        var go = _tw.Create(name);
        go.tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.size = SlotSize;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var follower = go.AddComponent<PathFollower>();
        follower.path = _belt;
        follower.startPercent = startPercent;
        follower.speed = 3f;
        _slots.Add(box);
        return box;
    }

    private BoxCollider SpawnSlot(float percent)
    {
        var copy = EngineObject.Instantiate(_slotTemplate.gameObject);
        copy.GetComponent<PathFollower>()!.startPercent = percent;
        copy.SetActive(true);
        var box = copy.GetComponent<BoxCollider>()!;
        _slots.Add(box);
        return box;
    }

    private Vector3 OnBelt(float percent) => _belt.GetPositionAtPercent(percent);

    private static PathFollower Follower(Collider slot) => slot.GetComponent<PathFollower>()!;

    private TagCounter Volume(string name, Vector3 position, Vector3 size, bool trigger)
    {
        var go = _tw.Create(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        var counter = go.AddComponent<TagCounter>();
        counter.Slots = _slots;
        counter.HalfSize = size * 0.5f;
        counter.SlotHalfSize = SlotSize * 0.5f;
        return counter;
    }

    /// <summary>Frames of uneven length: some carry no fixed step, some two or three.</summary>
    private void Run(float seconds)
    {
        float[] frames = [1f / 60f, 1f / 30f, 0.045f, 1f / 144f, 0.07f];
        float done = 0f;
        for (int i = 0; done < seconds; i++)
        {
            float dt = frames[i % frames.Length];
            _tw.Step(1, dt);
            done += dt;
        }
    }

    private void AssertAgree(params TagCounter[] counters)
    {
        foreach (var c in counters)
        {
            Assert.Empty(c.Faults);
            Assert.Equal(c.ExpectedEnters, c.Enters);
            Assert.Equal(c.ExpectedExits, c.Exits);
            Assert.Equal(c.ExpectedStays, c.Stays);
            Assert.True(c.Enters.Values.Sum() > 0, $"{c.name} saw nothing: the run does not exercise it");
        }
    }

    [Fact]
    public void Enters_and_exits_pair_up_exactly_through_speed_changes_stops_removals_and_spawns()
    {
        for (int i = 0; i < 6; i++) NewSlot($"Slot{i}", i / 6f);
        NewSlot("Stone", 0.5f / 6f, tag: "Untagged");
        var checker = Volume("Checker", OnBelt(0.1f), new Vector3(1f, 1f, 1f), trigger: true);
        // Beside the belt: slots brush it rather than pass through its middle.
        var range = Volume("Range", OnBelt(0.3f) + new Vector3(0f, 0f, 0.9f), new Vector3(1.5f, 1f, 0.8f), trigger: false);
        var secondRange = Volume("RangeTrigger", OnBelt(0.65f), new Vector3(2f, 1f, 1f), trigger: true);

        Run(12f);

        // The belt stops for a reveal and carries on from where it stood.
        foreach (var s in _slots) Follower(s).speed = 0f;
        Run(3f);
        foreach (var s in _slots) Follower(s).speed = 3f;
        Run(6f);

        // A faster belt, then one running backwards.
        foreach (var s in _slots) Follower(s).speed = 7.5f;
        Run(6f);
        foreach (var s in _slots) Follower(s).direction = PathDirection.Backward;
        Run(6f);

        // A slot inside the checker is destroyed, one elsewhere is switched off and on, and a new one is
        // spawned straight into the checker.
        for (int i = 0; i < 1000 && !_slots.Any(s => s.CompareTag(SlotTag) && checker.Overlaps(s)); i++) _tw.Step(1, 1f / 60f);
        _tw.Step(1, 1f / 60f); // one more step, so the physics has told of the enter
        var inside = _slots.First(s => s.CompareTag(SlotTag) && checker.Overlaps(s));
        EngineObject.Destroy(inside.gameObject);
        var off = _slots.First(s => s != inside && s.gameObject.activeSelf && !checker.Overlaps(s));
        off.gameObject.SetActive(false);
        Run(2f);
        float checkerPercent = _belt.GetNearestPercent(checker.transform.position);
        var spawned = SpawnSlot(checkerPercent);
        Follower(spawned).speed = 0f;
        Run(1f);
        // Spawned inside and standing still: entered once, staying since.
        Assert.True(checker.Overlaps(spawned));
        Assert.Equal(1, checker.Enters.GetValueOrDefault(spawned));
        Assert.Equal(0, checker.Exits.GetValueOrDefault(spawned));
        Assert.True(checker.Stays.GetValueOrDefault(spawned) > 10);
        off.gameObject.SetActive(true);
        Follower(spawned).speed = 3f;
        Run(15f);

        AssertAgree(checker, range, secondRange);
        Assert.Equal(checker.Enters.GetValueOrDefault(inside), checker.Exits.GetValueOrDefault(inside));
        Assert.True(checker.UntaggedEnters > 0);
        Assert.DoesNotContain(checker.Enters.Keys, c => c.name == "Stone");
    }

    [Fact]
    public void A_slot_stopped_from_the_enter_handler_stops_in_that_frame_and_leaves_once_restarted()
    {
        var slot = NewSlot("Slot", 0f);
        var checker = Volume("Checker", OnBelt(0.2f), new Vector3(1f, 1f, 1f), trigger: true);
        Vector3? stoppedAt = null;
        checker.OnEnter = other =>
        {
            Follower(other).speed = 0f;
            stoppedAt = other.transform.position;
        };

        Run(10f);

        Assert.NotNull(stoppedAt);
        // The follower's Update runs after the step that told of the enter, and already sees the new speed.
        Assert.Equal(stoppedAt, slot.transform.position);
        Assert.Equal(1, checker.Enters[slot]);
        Assert.Equal(0, checker.Exits.GetValueOrDefault(slot));

        checker.OnEnter = null;
        Follower(slot).speed = 3f;
        Run(10f);
        AssertAgree(checker);
        Assert.True(checker.Exits[slot] >= 1);
    }

    /// <summary>
    /// Counts what the game's volumes see, the way their handlers recognise slots, and checks it against
    /// the overlaps worked out at each fixed step from positions alone (boxes stay axis-aligned here).
    /// </summary>
    private sealed class TagCounter : Behaviour
    {
        public List<BoxCollider> Slots = new();
        public Vector3 HalfSize;
        public Vector3 SlotHalfSize;
        public Action<Collider>? OnEnter;

        public readonly Dictionary<Collider, int> Enters = new();
        public readonly Dictionary<Collider, int> Exits = new();
        public readonly Dictionary<Collider, int> Stays = new();
        public readonly Dictionary<Collider, int> ExpectedEnters = new();
        public readonly Dictionary<Collider, int> ExpectedExits = new();
        public readonly Dictionary<Collider, int> ExpectedStays = new();
        public readonly List<string> Faults = new();
        public int UntaggedEnters;

        private readonly HashSet<Collider> _inside = new();
        private readonly HashSet<Collider> _expectedInside = new();

        public bool Overlaps(Collider slot)
        {
            var d = Vector3.Abs(slot.transform.position - transform.position);
            var reach = HalfSize + SlotHalfSize;
            return d.X < reach.X && d.Y < reach.Y && d.Z < reach.Z;
        }

        private static bool Live(Collider c)
            => !c.IsDestroyed && !c.gameObject.IsDestroyed && !c.gameObject.DestroyPending && c.gameObject.activeInHierarchy;

        // Runs in the fixed step just before the physics step, with the positions it will see.
        protected override void FixedUpdate()
        {
            foreach (var s in Slots)
            {
                if (!s.CompareTag(SlotTag)) continue;
                bool now = Live(s) && Overlaps(s);
                bool was = _expectedInside.Contains(s);
                if (now && !was) { Bump(ExpectedEnters, s); _expectedInside.Add(s); }
                else if (!now && was) { Bump(ExpectedExits, s); _expectedInside.Remove(s); }
                else if (now) Bump(ExpectedStays, s);
            }
        }

        private static void Bump(Dictionary<Collider, int> d, Collider c) => d[c] = d.GetValueOrDefault(c) + 1;

        private void Enter(Collider other)
        {
            if (!other.CompareTag(SlotTag)) { UntaggedEnters++; return; }
            if (!_inside.Add(other)) Faults.Add($"{other.name} entered {name} twice");
            Bump(Enters, other);
            OnEnter?.Invoke(other);
        }

        private void Stay(Collider other)
        {
            if (!other.CompareTag(SlotTag)) return;
            if (!_inside.Contains(other)) Faults.Add($"{other.name} stayed in {name} without entering");
            Bump(Stays, other);
        }

        private void Exit(Collider other)
        {
            if (!other.CompareTag(SlotTag)) return;
            if (!_inside.Remove(other)) Faults.Add($"{other.name} left {name} without entering");
            Bump(Exits, other);
        }

        protected override void OnTriggerEnter(Collider other) => Enter(other);
        protected override void OnTriggerStay(Collider other) => Stay(other);
        protected override void OnTriggerExit(Collider other) => Exit(other);
        protected override void OnCollisionEnter(Collision collision) => Enter(collision.collider);
        protected override void OnCollisionStay(Collision collision) => Stay(collision.collider);
        protected override void OnCollisionExit(Collision collision) => Exit(collision.collider);
    }
}
