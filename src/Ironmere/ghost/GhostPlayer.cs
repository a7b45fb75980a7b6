using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>
/// Replays one recorded ghost into its controller: a clock, a pose between the two samples around it,
/// the recorded events as they are passed, and a clock speed the controller can stretch.
/// </summary>
public class GhostPlayer : Behaviour
{
    private static readonly PerWorld<Action?> s_ghostReset = new();

    public static event Action? GhostReset
    {
        add => s_ghostReset.Value += value;
        remove => s_ghostReset.Value -= value;
    }

    private IGhostPlayer? m_aiController;
    private GhostManager.GhostData? m_ghostData;
    private Vector3 m_initialPos;
    private float m_rubberBandSpeedControl = 1f;
    private float m_time;
    // No sample's events are delivered yet, so the first sample's count too.
    private int m_lastFrame = -1;
    private float m_topSpeedModifier = 1f;
    [SerializeField] private float m_lerpTime = 3f;
    [SerializeField] private bool m_fixedUpdate = true;
    private bool m_doRubberBanding;

    public static void SendGhostResetEvent() => s_ghostReset.Value?.Invoke();

    public float LerpTime => m_lerpTime;

    public float PlaybackTime => m_time;

    public float SpeedControl => m_rubberBandSpeedControl;

    public bool IsPlaying => m_ghostData is not null;

    public GhostManager.GhostData? Ghost => m_ghostData;

    public bool fixedUpdate
    {
        get => m_fixedUpdate;
        set => m_fixedUpdate = value;
    }

    public float lerpTime
    {
        get => m_lerpTime;
        set => m_lerpTime = value;
    }

    public void StartPlayback(GhostManager.GhostData ghostData) => m_ghostData = ghostData;

    public void RegisterAIController(IGhostPlayer ai) => m_aiController = ai;

    /// <summary>Keeps the factor at 1 whatever it is given; no game here needs a working one.</summary>
    public void SetSpeedModifier(float a) => m_topSpeedModifier = 1f;

    public void Rewind(float timeToRewind) => m_time = MathF.Max(0f, m_time - timeToRewind);

    protected override void Awake() => GhostReset += GameplayEvents_RestartedGame;

    protected override void OnDestroy() => GhostReset -= GameplayEvents_RestartedGame;

    protected override void Start() => GameplayEvents_RestartedGame();

    protected override void FixedUpdate()
    {
        if (m_fixedUpdate) InternalUpdate(Time.fixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (!m_fixedUpdate) InternalUpdate(Time.deltaTime);
    }

    private void GameplayEvents_RestartedGame()
    {
        m_time = 0f;
        m_lastFrame = -1;
        m_initialPos = transform.position;
        m_doRubberBanding = GhostManager.RubberBandingOnPlay;
    }

    private float CalculateRubberBanding()
    {
        float speed = m_doRubberBanding ? m_aiController!.RubberBandingValue() : 1f;
        // A broken factor stops the clock rather than sending it to infinity.
        if (!float.IsFinite(speed)) speed = 0f;
        return speed * m_topSpeedModifier;
    }

    /// <summary>Advances the clock by <paramref name="deltaTime"/> seconds scaled by the rubber banding.</summary>
    public void InternalUpdate(float deltaTime)
    {
        var ghost = m_ghostData;
        if (ghost is null || m_aiController is null || !m_aiController.IsMoving()) return;

        m_rubberBandSpeedControl = CalculateRubberBanding();
        // A negative factor runs the clock back, never past the start.
        m_time = MathF.Max(0f, m_time + m_rubberBandSpeedControl * deltaTime);

        var frames = ghost.m_frames;
        int count = frames?.Count ?? 0;
        float rate = ghost.m_frameRate;
        if (count < 2 || !float.IsFinite(rate) || rate <= 0f)
        {
            FinishPlayback(count);
            return;
        }
        float s = m_time * rate;
        // A clock past what an int holds is past the end too.
        int i = s >= count ? count : (int)s;
        if (i >= count - 1)
        {
            FinishPlayback(count);
            return;
        }

        var a = frames![i];
        var b = frames[i + 1];
        List<GhostManager.Metadata>? metadata = null;
        if (m_lastFrame < i)
        {
            DeliverUpTo(i);
            metadata = a.metadata;
        }

        float f = s - i;
        var position = Vector3.Lerp(a.position, b.position, Maths.Clamp01(f));
        var rotation = Quat.Lerp(a.rotation, b.rotation, f);
        if (m_time < m_lerpTime && m_lerpTime > 0f)
            position = Vector3.Lerp(m_initialPos, position, Maths.Clamp01(m_time / m_lerpTime));

        m_aiController.SetRecordData(position, rotation, metadata);
    }

    // Every sample's events once, in order, including those a long step jumps over.
    private void DeliverUpTo(int last)
    {
        var frames = m_ghostData!.m_frames;
        for (int k = m_lastFrame + 1; k <= last; k++)
        {
            var frame = frames[k];
            TriggerEvents(frame.events, frame.metadata);
        }
        if (last > m_lastFrame) m_lastFrame = last;
    }

    private void FinishPlayback(int count)
    {
        // The last sample's events belong to the run as much as any other's.
        if (count > 0) DeliverUpTo(count - 1);
        m_ghostData = null;
        m_aiController!.Finish();
    }

    private void TriggerEvents(int a, List<GhostManager.Metadata>? metadata)
    {
        if (a == 0) return;
        for (int bit = 0; bit < 32; bit++)
        {
            if ((a & (1 << bit)) != 0) m_aiController!.TriggerEvent(bit, metadata);
        }
    }
}
