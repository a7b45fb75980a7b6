namespace Bellows;

/// <summary>One world's clock values; <see cref="Time"/> reads them.</summary>
public sealed class TimeState
{
    internal float FixedDeltaTime = 0.02f;
    // What a behaviour's step reads as its delta: the frame's scaled delta, or the fixed step's inside
    // a fixed step. Kept ready so the common read is one load.
    internal float StepDelta;
    internal float MaximumDeltaTime = 1f / 3f;
    internal int MaxFixedStepsPerFrame = 8;

    public float timeScale = 1f;

    public float deltaTime
    {
        get => _deltaTime;
        private set
        {
            _deltaTime = value;
            if (!_inFixedTimeStep) StepDelta = value;
        }
    }

    private float _deltaTime;
    private bool _inFixedTimeStep;
    public float unscaledDeltaTime { get; private set; }
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public double realtimeSinceStartup { get; internal set; }
    public double fixedTimeAsDouble { get; private set; }
    public int frameCount { get; private set; }
    public bool inFixedTimeStep
    {
        get => _inFixedTimeStep;
        internal set
        {
            _inFixedTimeStep = value;
            StepDelta = value ? FixedDeltaTime : _deltaTime;
        }
    }
    internal double LevelLoadTime { get; private set; }
    internal double FixedAccumulator;
    internal int FixedStepCount;

    internal void BeginFrame(float rawDelta, double realNow)
    {
        realtimeSinceStartup = realNow;
        // A negative delta becomes 0 and a long stall is cut, though realtimeSinceStartup keeps
        // the full time.
        float clamped = Math.Clamp(rawDelta, 0f, MaximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = clamped;
        deltaTime = clamped * Math.Max(0f, timeScale);
        timeAsDouble += deltaTime;
        unscaledTimeAsDouble += clamped;
        FixedAccumulator += deltaTime;
    }

    internal bool TryTakeFixedStep()
    {
        // The small tolerance absorbs rounding. A frame of 0.05 at step 0.02 gives two steps and
        // carries about 0.01 over.
        if (FixedAccumulator + 1e-7 < FixedDeltaTime) return false;
        FixedAccumulator -= FixedDeltaTime;
        fixedTimeAsDouble += FixedDeltaTime;
        FixedStepCount++;
        return true;
    }

    /// <summary>Drops the time a capped catch-up could not spend, so a long stall does not spiral.</summary>
    internal void DropFixedBacklog() => FixedAccumulator = Math.Min(FixedAccumulator, FixedDeltaTime);

    internal void MarkLevelLoaded() => LevelLoadTime = timeAsDouble;

    public float fixedDeltaTime
    {
        get => FixedDeltaTime;
        set
        {
            FixedDeltaTime = Math.Max(0.0001f, value);
            if (_inFixedTimeStep) StepDelta = FixedDeltaTime;
        }
    }

    public float maximumDeltaTime
    {
        get => MaximumDeltaTime;
        set => MaximumDeltaTime = Math.Max(0.0001f, value);
    }
}
