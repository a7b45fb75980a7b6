/*
 * Runs a lap race on a closed track, where the runner's place is a distance along the spline plus
 * a sideways lane. Start samples the track, lays out road and pads, puts the runner short of the
 * line and loads saved ghosts. Update steers, advances the distance, handles the line and the
 * pads, then records the pose while a lap runs. CrossLine closes one recording, opens the next and
 * restarts the ghosts. The ghosts call back through GhostEvent and GapBehindRunner, and read
 * lapRunning and the catch-up values to set their pace.
 */
using System.Globalization;
using System.Numerics;
using Bellows;
using Bellows.Input;
using Bellows.Paths;
using Bellows.UI;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>
/// A runner the keyboard drives round a closed track: it runs by itself, the up and down keys change its
/// pace and the side keys its line across the track. Crossing the line starts and ends a lap; every lap
/// is recorded and saved, and the earlier ones run beside the player as ghosts.
/// </summary>
public sealed class DemoRace : Behaviour
{
    public const int EVENT_LINE = 0;
    // Pad k is event bit k + 1.
    public const int EVENT_FIRST_PAD = 1;

    private const int TrackSamples = 256;

    [SerializeField] private string _levelId = "race";
    [SerializeField] private PathSpline? _track = null;
    [SerializeField] private Transform? _runner = null;
    [SerializeField] private GameObject? _ghostTemplate = null;
    [SerializeField] private List<DemoBoostPad> _pads = new();
    [SerializeField] private Text? _status = null;
    [SerializeField] private Transform? _startLine = null;
    [SerializeField] private GameObject? _roadPiece = null;
    [SerializeField] private int _roadPieces = 64;
    [SerializeField] private int _maxGhosts = 3;
    [SerializeField] private float _baseSpeed = 6f;
    [SerializeField] private float _minSpeed = 2.5f;
    [SerializeField] private float _maxSpeed = 11f;
    [SerializeField] private float _acceleration = 6f;
    [SerializeField] private float _steerSpeed = 3f;
    [SerializeField] private float _halfWidth = 1.1f;
    [SerializeField] private float _boostFactor = 1.6f;
    [SerializeField] private float _boostSeconds = 1.2f;
    [SerializeField] private float _padReach = 0.6f;
    [SerializeField] private float _startBehindLine = 2.5f;
    [SerializeField] private float _catchUpGap = 4f;
    [SerializeField] private float _catchUpFactor = 1.5f;

    private readonly List<DemoGhostRacer> _ghosts = new();
    /// <summary>
    /// Track positions at equal distances, filled in Start; GapBehindRunner searches them to turn a
    /// world position back into a distance.
    /// </summary>
    private readonly Vector3[] _samples = new Vector3[TrackSamples];
    private float _length;
    /// <summary>
    /// Distance along the track; Update takes off one _length when it reaches the line.
    /// </summary>
    private float _distance;
    private float _lane;
    private float _speed;
    private float _boostLeft;
    private float _lapClock;
    /// <summary>
    /// Infinity lets the first MathF.Min take any lap time, and ShowStatus prints it as "-".
    /// </summary>
    private float _bestLap = float.PositiveInfinity;
    /// <summary>
    /// Bit k is set once pad k has boosted the runner; CrossLine clears the mask, so a pad works
    /// once a lap.
    /// </summary>
    private int _padsHitMask;

    public bool lapRunning { get; private set; }

    public int lapsDone { get; private set; }

    public float catchUpGap => _catchUpGap;

    public float catchUpFactor => _catchUpFactor;

    public IReadOnlyList<DemoGhostRacer> ghosts => _ghosts;

    public string levelId => _levelId;

    public float runnerDistance => _distance;

    public float speed => _speed;

    public float baseSpeed => _baseSpeed;

    protected override void Start()
    {
        if (_track is null || _runner is null) return;
        _length = _track.length;
        // Sample i lies at _length * i / 256, so the last one stops a step short of the end, which
        // is the same place as sample 0.
        for (int i = 0; i < TrackSamples; i++) _samples[i] = _track.GetPositionAtDistance(_length * i / TrackSamples);
        LayRoad();
        foreach (var pad in _pads) PlacePad(pad);
        if (_startLine is not null)
        {
            _startLine.position = _track.GetPositionAtDistance(0f) + new Vector3(0f, 0.03f, 0f);
            _startLine.rotation = Quat.LookRotation(_track.GetTangentAtDistance(0f), Vector3.UnitY);
        }
        // With the default 2.5 the runner covers 2.5 units before its first crossing; until then
        // no lap runs and nothing is recorded.
        _distance = _length - _startBehindLine;
        _speed = _baseSpeed;
        PlaceRunner();

        var manager = GhostManager.Instance!;
        int loaded = manager.BuildFileNamesForLevel(_levelId, GhostManager.CompareType.TIME);
        // Without a ghost template AddGhost adds nothing, so the count stays at 0 and the loop
        // reads the loaded ghosts for _bestLap alone.
        for (int i = 0; i < loaded && _ghosts.Count < _maxGhosts; i++)
        {
            var ghost = manager.GetGhostData(i)!;
            _bestLap = MathF.Min(_bestLap, ghost.m_recordingTime);
            AddGhost(ghost);
        }
        ShowStatus();
    }

    protected override void Update()
    {
        if (_track is null || _runner is null || _length <= 0f) return;
        float dt = Time.deltaTime;
        Steer(dt);

        float before = _distance;
        // The boost scales the step and leaves _speed alone: 6 with factor 1.6 moves at 9.6, and
        // falls back to 6 at once when the boost runs out.
        _distance += _speed * (_boostLeft > 0f ? _boostFactor : 1f) * dt;
        _boostLeft -= dt;
        if (_distance >= _length)
        {
            // Subtracting keeps the overshoot: on a track of 50, a distance of 50.1 becomes 0.1.
            // The runner is placed before CrossLine because that method records its pose.
            _distance -= _length;
            PlaceRunner();
            CrossLine();
        }
        else PlaceRunner();
        // After a wrap, before is larger than _distance, which is how CheckPads knows the line was
        // crossed. It runs after CrossLine, so these hits go into the new lap's mask and
        // recording.
        CheckPads(before, _distance);

        if (lapRunning)
        {
            // CrossLine has just zeroed the clock on a crossing frame, so that frame's whole dt
            // counts towards the new lap.
            _lapClock += dt;
            GhostManager.Instance!.Record(_runner.position, _runner.rotation);
        }
        ShowStatus();
    }

    private void Steer(float dt)
    {
        // Holding both sides cancels out, 1 - 1 = 0, and the lane stays put.
        float side = (Held(Key.RightArrow, Key.D) ? 1f : 0f) - (Held(Key.LeftArrow, Key.A) ? 1f : 0f);
        _lane = Maths.Clamp(_lane + side * _steerSpeed * dt, -_halfWidth, _halfWidth);
        // Up wins when up and down are both held. With neither, the pace drifts back to _baseSpeed
        // by at most _acceleration * dt a frame: 11 down to 6 at 6 per second takes about 0.83 s.
        float target = Held(Key.UpArrow, Key.W) ? _maxSpeed : Held(Key.DownArrow, Key.S) ? _minSpeed : _baseSpeed;
        _speed = Maths.MoveTowards(_speed, target, _acceleration * dt);
    }

    private static bool Held(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b);

    private void PlaceRunner()
    {
        var centre = _track!.GetPositionAtDistance(_distance);
        var forward = _track.GetTangentAtDistance(_distance);
        // A zero tangent would make the normalised cross product NaN and lose the runner, so a
        // fixed direction stands in.
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.UnitZ;
        // For forward +Z this gives +X, so a positive lane lies to the runner's right.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        _runner!.position = centre + right * _lane;
        _runner.rotation = Quat.LookRotation(forward, Vector3.UnitY);
    }

    // Flat pieces laid end to end along the path, each a little longer than its share so no gap shows.
    private void LayRoad()
    {
        if (_roadPiece is null || _roadPieces < 3) return;
        float step = _length / _roadPieces;
        for (int i = 0; i < _roadPieces; i++)
        {
            // Half a step in, so each piece is centred on its share: with a length of 320 and 64
            // pieces, step is 5 and the first centre is at 2.5.
            float d = (i + 0.5f) * step;
            var piece = Instantiate(_roadPiece, _track!.transform, false);
            piece.transform.position = _track.GetPositionAtDistance(d) - new Vector3(0f, 0.02f, 0f);
            piece.transform.rotation = Quat.LookRotation(_track.GetTangentAtDistance(d), Vector3.UnitY);
            var scale = piece.transform.localScale;
            // Z scale is set as a length, 5.75 for a step of 5, so the template must be one unit
            // long for its ends to overlap.
            piece.transform.localScale = new Vector3(scale.X, scale.Y, step * 1.15f);
        }
    }

    private void PlacePad(DemoBoostPad pad)
    {
        var forward = _track!.GetTangentAtDistance(pad.distance);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        pad.transform.position = _track.GetPositionAtDistance(pad.distance) + right * pad.lane + new Vector3(0f, 0.02f, 0f);
        pad.transform.rotation = Quat.LookRotation(forward, Vector3.UnitY);
    }

    /// <summary>
    /// The first crossing only starts a lap; later ones finish the running lap first. The line
    /// event and the last pose must go in before FinishRecording, and all of that before
    /// StartRecording.
    /// </summary>
    private void CrossLine()
    {
        var manager = GhostManager.Instance!;
        if (lapRunning)
        {
            manager.RecordEvent(EVENT_LINE);
            manager.Record(_runner!.position, _runner.rotation);
            manager.FinishRecording(_levelId);
            lapsDone++;
            _bestLap = MathF.Min(_bestLap, _lapClock);
            // The ghost is built from the saved file read back, so a lap that fails to save or
            // load adds none, though it still counts in lapsDone and _bestLap.
            if (manager.LastSave is { Saved: true, FileName: { } saved } && manager.LoadGhostData(saved) is { } lap) AddGhost(lap);
        }
        manager.StartRecording(_runner!.position, _runner.rotation);
        manager.RecordEvent(EVENT_LINE);
        lapRunning = true;
        _lapClock = 0f;
        _padsHitMask = 0;
        GhostPlayer.SendGhostResetEvent();
        // A lap added above is already in the list, so it runs as a ghost from the very next lap.
        foreach (var ghost in _ghosts) ghost.Restart();
    }

    private void CheckPads(float from, float to)
    {
        // The limit of 31 keeps 1 << k within the positive bits of the int mask.
        for (int k = 0; k < _pads.Count && k < 31; k++)
        {
            var pad = _pads[k];
            // The interval leaves out from and includes to, so a pad on a frame's end point is not
            // met twice. After a wrap either side of the line counts: going from 49.8 to 0.1 on a
            // track of 50 passes pads at 49.9 and at 0.05.
            bool passed = from <= to ? pad.distance > from && pad.distance <= to : pad.distance > from || pad.distance <= to;
            if (!passed || MathF.Abs(pad.lane - _lane) > _padReach || (_padsHitMask & (1 << k)) != 0) continue;
            _padsHitMask |= 1 << k;
            // A new pad restarts the boost time; it does not add to what is left.
            _boostLeft = _boostSeconds;
            pad.Flash();
            if (lapRunning) GhostManager.Instance!.RecordEvent(EVENT_FIRST_PAD + k);
        }
    }

    /// <summary>A ghost passed one of its recorded events: pads flash where it boosted.</summary>
    public void GhostEvent(int recordedEvent)
    {
        // The line event, 0, becomes -1 and is ignored; event 3 becomes pad 2.
        int pad = recordedEvent - EVENT_FIRST_PAD;
        if (pad >= 0 && pad < _pads.Count) _pads[pad].Flash();
    }

    /// <summary>How far (along the track) a point lies behind the runner in this lap; negative when ahead.</summary>
    public float GapBehindRunner(Vector3 position)
    {
        int best = 0;
        float bestSq = float.PositiveInfinity;
        // Takes the nearest sample, so the result is only as fine as _length / 256.
        for (int i = 0; i < TrackSamples; i++)
        {
            float d = Vector3.DistanceSquared(_samples[i], position);
            if (d < bestSq) { bestSq = d; best = i; }
        }
        float along = _length * best / TrackSamples;
        // Just after the line the ghost may still read as the end of the last lap.
        if (along > _length * 0.75f && _distance < _length * 0.25f) along -= _length;
        // On a track of 100 with the runner at 5, a ghost read at 95 was moved to -5 above, so the
        // gap is 5 - (-5) = 10.
        return _distance - along;
    }

    private void AddGhost(GhostManager.GhostData data)
    {
        if (_ghostTemplate is null) return;
        if (_ghosts.Count >= _maxGhosts)
        {
            // Keep the fastest laps: the slowest ghost makes room when the new lap beats it.
            var slowest = _ghosts.MaxBy(g => g.ghost!.m_recordingTime)!;
            // On equal times the ghost already running stays.
            if (slowest.ghost!.m_recordingTime <= data.m_recordingTime) return;
            _ghosts.Remove(slowest);
            Destroy(slowest.gameObject);
        }
        var go = Instantiate(_ghostTemplate, transform, false);
        go.name = $"Ghost {data.m_fileName}";
        go.transform.position = _runner!.position;
        // The template is kit content (a ghost player and a look); the demo's controller joins it here.
        var racer = go.GetComponent<DemoGhostRacer>() ?? go.AddComponent<DemoGhostRacer>();
        racer.Begin(this, data);
        _ghosts.Add(racer);
        // When CrossLine adds a finished lap, lapRunning is still true and Restart does the
        // activating instead.
        if (!lapRunning) go.SetActive(true);
    }

    private void ShowStatus()
    {
        if (_status is null) return;
        var inv = CultureInfo.InvariantCulture;
        string best = float.IsFinite(_bestLap) ? _bestLap.ToString("0.00", inv) + " s" : "-";
        string lap = lapRunning ? _lapClock.ToString("0.00", inv) + " s" : "cross the line";
        // Shows the lap being run: with 2 done and one running it reads 3, and before the first
        // crossing 0.
        _status.text = $"Lap {lapsDone + (lapRunning ? 1 : 0)}: {lap}   best {best}   ghosts {_ghosts.Count}";
    }
}
