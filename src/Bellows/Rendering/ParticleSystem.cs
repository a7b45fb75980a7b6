using System.Numerics;
using Bellows.Animation;

namespace Bellows.Rendering;

/// <summary>
/// An emitter simulated by the engine once per frame (after the late updates, in scaled time) and drawn
/// by the desktop as camera-facing quads. Particles live in a fixed-capacity array of
/// <see cref="maxParticles"/> structs, so a running system allocates nothing. Emission runs in cycles of
/// <see cref="duration"/> seconds: a steady rate plus bursts at set times; a looping system starts the
/// next cycle, any other stops emitting and is done playing once its last particle dies.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>A material with this shader adds its particles' light to what is behind (sparks, glows).</summary>
    public const string AdditiveShader = "Additive";

    /// <summary>The usual blend: particles cover what is behind by their alpha.</summary>
    public const string AlphaShader = "Alpha";

    private const float Gravity = 9.81f;

    [SerializeField] private float _duration = 5f;
    [SerializeField] private bool _looping = true;
    [SerializeField] private bool _playOnAwake = true;
    [SerializeField] private float _startDelay;
    [SerializeField] private ParticleRange _startLifetime = 5f;
    [SerializeField] private ParticleRange _startSpeed = 5f;
    [SerializeField] private ParticleRange _startSize = 1f;
    [SerializeField] private Color _startColor = Color.white;
    [SerializeField] private float _gravityModifier;
    [SerializeField] private ParticleSystemSimulationSpace _simulationSpace;
    [SerializeField] private float _simulationSpeed = 1f;
    [SerializeField] private int _maxParticles = 1000;
    [SerializeField] private int _randomSeed;
    [SerializeField] private bool _emissionEnabled = true;
    [SerializeField] private float _rateOverTime = 10f;
    [SerializeField] private ParticleBurst[] _bursts = [];
    [SerializeField] private ParticleSystemShapeType _shapeType = ParticleSystemShapeType.Cone;
    [SerializeField] private float _radius = 1f;
    [SerializeField] private float _angle = 25f;
    [SerializeField] private Vector3 _boxSize = Vector3.One;
    [SerializeField] private AnimationCurve? _sizeOverLifetime;
    [SerializeField] private Gradient? _colorOverLifetime;
    [SerializeField] private Material? _material;

    // Storage left by systems destroyed in this world, by capacity, for the next system that needs one
    // of that size: a copied effect (sparks on every new copy of a prefab) takes over the buffer of the
    // copy cleared away before it instead of making its own. A few per size are kept, no more.
    private const int SpareStoragePerCapacity = 4;
    private static readonly PerWorld<Dictionary<int, Stack<Particle[]>>> s_spareStorage = new(static () => new());

    private Particle[] _particles = [];
    private int _count;
    private GameRandom? _random;
    // Set when a kept copy is put back: the next particle seeds the generator again, as a fresh copy's first one does.
    private bool _reseed;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private bool _awakePending;
    private bool _awoken;
    private float _time;
    private float _delayLeft;
    private float _rateCarry;
    private bool _shadePending;
    private RenderRegistry? _registry;

    // ---- authored settings -------------------------------------------------------------------

    /// <summary>Seconds in one emission cycle.</summary>
    public float duration
    {
        get => _duration;
        set => _duration = MathF.Max(0.001f, value);
    }

    public bool looping { get => _looping; set => _looping = value; }

    /// <summary>Starts playing in the first frame it is active, unless told to play or stop before that.</summary>
    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public float startDelay { get => _startDelay; set => _startDelay = MathF.Max(0f, value); }

    /// <summary>Seconds each particle lives.</summary>
    public ParticleRange startLifetime { get => _startLifetime; set => _startLifetime = value; }

    /// <summary>Units per second along the shape's direction at birth.</summary>
    public ParticleRange startSpeed { get => _startSpeed; set => _startSpeed = value; }

    /// <summary>Side of the drawn square, in world units.</summary>
    public ParticleRange startSize { get => _startSize; set => _startSize = value; }

    public Color startColor { get => _startColor; set => _startColor = value; }

    /// <summary>Share of the standard gravity (9.81 down the world's Y) pulling on the particles.</summary>
    public float gravityModifier { get => _gravityModifier; set => _gravityModifier = value; }

    public ParticleSystemSimulationSpace simulationSpace { get => _simulationSpace; set => _simulationSpace = value; }

    /// <summary>Multiplies the scaled frame time the system runs on.</summary>
    public float simulationSpeed { get => _simulationSpeed; set => _simulationSpeed = MathF.Max(0f, value); }

    /// <summary>The capacity: emission past it is dropped. Changing it clears the live particles.</summary>
    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            value = Math.Max(0, value);
            if (value == _maxParticles) return;
            _maxParticles = value;
            if (_particles.Length != 0) _particles = new Particle[value];
            _count = 0;
        }
    }

    /// <summary>The seed of the system's random numbers; 0 takes one from the shared generator on first play.</summary>
    public int randomSeed
    {
        get => _randomSeed;
        set
        {
            _randomSeed = value;
            _random = null;
            _reseed = false;
        }
    }

    /// <summary>Whether the rate and bursts emit; <see cref="Emit"/> works either way.</summary>
    public bool emissionEnabled { get => _emissionEnabled; set => _emissionEnabled = value; }

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get => _rateOverTime; set => _rateOverTime = MathF.Max(0f, value); }

    public ParticleBurst[] bursts
    {
        get => _bursts;
        set => _bursts = value ?? [];
    }

    public ParticleSystemShapeType shapeType { get => _shapeType; set => _shapeType = value; }

    /// <summary>Of the sphere, hemisphere, or the cone's base disc.</summary>
    public float radius { get => _radius; set => _radius = MathF.Max(0f, value); }

    /// <summary>The cone's spread from +Z, in degrees (0..90).</summary>
    public float angle { get => _angle; set => _angle = Math.Clamp(value, 0f, 90f); }

    public Vector3 boxSize { get => _boxSize; set => _boxSize = value; }

    /// <summary>Multiplies the start size by the curve at the particle's normalised age; null keeps it.</summary>
    public AnimationCurve? sizeOverLifetime
    {
        get => _sizeOverLifetime;
        set
        {
            EnsureShaded();
            _sizeOverLifetime = value;
        }
    }

    /// <summary>Multiplies the start colour by the gradient at the particle's normalised age; null keeps it.</summary>
    public Gradient? colorOverLifetime
    {
        get => _colorOverLifetime;
        set
        {
            EnsureShaded();
            _colorOverLifetime = value;
        }
    }

    /// <summary>What the particles are drawn with: its texture (a soft disc when it has none) and colour, and <see cref="AdditiveShader"/> for additive blending.</summary>
    public Material? material { get => _material; set => _material = value; }

    // ---- state -------------------------------------------------------------------------------

    /// <summary>True from Play until it has stopped emitting and its last particle has died (or it was cleared).</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isPaused => _paused;

    public bool isStopped => !_playing && !_paused;

    /// <summary>Still producing particles from its rate and bursts.</summary>
    public bool isEmitting => _playing && _emitting && !_paused;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles, oldest first until removals reorder them.</summary>
    internal ReadOnlySpan<Particle> Particles
    {
        get
        {
            EnsureShaded();
            return _particles.AsSpan(0, _count);
        }
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; the number copied.</summary>
    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        EnsureShaded();
        int n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    // ---- control -----------------------------------------------------------------------------

    /// <summary>Starts (or resumes) emitting; with children, every particle system below does too.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static ps => ps.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForEach(withChildren, static ps => ps.StopAndClearSelf());
        else ForEach(withChildren, static ps => ps.StopSelf());
    }

    /// <summary>Freezes the particles where they are until the next Play.</summary>
    public void Pause(bool withChildren = true)
    {
        ForEach(withChildren, static ps =>
        {
            ps._awakePending = false;
            if (ps._playing) ps._paused = true;
        });
    }

    /// <summary>Removes every live particle; emission goes on if it was playing.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps._count = 0);

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (IsDestroyed || DestroyPending) return;
        for (int i = 0; i < count; i++) Spawn();
    }

    private void PlaySelf()
    {
        // A destroyed system is never simulated again, so it must not claim to play.
        if (IsDestroyed || DestroyPending) return;
        _awakePending = false;
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        _delayLeft = _startDelay;
        EnsureStorage();
    }

    private void StopSelf()
    {
        _awakePending = false;
        _paused = false;
        _emitting = false;
        if (_count == 0) _playing = false;
    }

    private void StopAndClearSelf()
    {
        _awakePending = false;
        _paused = false;
        _emitting = false;
        _playing = false;
        _count = 0;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren || !IsAttached) return;
        Walk(transform, action);

        static void Walk(Transform t, Action<ParticleSystem> action)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i);
                var components = child.gameObject.ComponentList;
                for (int c = 0; c < components.Count; c++)
                {
                    if (components[c] is ParticleSystem ps) action(ps);
                }
                Walk(child, action);
            }
        }
    }

    // ---- simulation --------------------------------------------------------------------------

    /// <summary>One frame of <paramref name="deltaTime"/> scaled seconds: emission, then motion and ageing.</summary>
    internal void Simulate(float deltaTime)
    {
        if (_awakePending)
        {
            _awakePending = false;
            if (_playOnAwake) PlaySelf();
        }
        if (_paused) return;
        float dt = deltaTime * _simulationSpeed;
        if (dt <= 0f) return;

        // Particles emitted by hand live on whether or not the system plays.
        if (_count > 0) Age(dt);
        if (_playing && _emitting) Advance(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
        // Sizes and colours follow from the ages; they are worked out when the particles are next read
        // (drawn, copied out), so a frame nobody looks at, as in a headless run, does without them.
        _shadePending = _count > 0;
    }

    private void EnsureShaded()
    {
        if (!_shadePending) return;
        _shadePending = false;
        Shade();
    }

    private void Advance(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float before = _time;
        float after = before + dt;
        if (_emissionEnabled && _rateOverTime > 0f)
        {
            float emitFor = _looping ? dt : MathF.Max(0f, MathF.Min(after, _duration) - before);
            _rateCarry += _rateOverTime * emitFor;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        // Cycles that end inside this frame: bursts up to the end, then the next cycle from 0.
        while (after >= _duration)
        {
            EmitBursts(before, _duration);
            if (!_looping)
            {
                _time = _duration;
                _emitting = false;
                return;
            }
            after -= _duration;
            before = 0f;
        }
        EmitBursts(before, after);
        _time = after;
    }

    /// <summary>
    /// Fires the bursts whose time lies in [from, to): each frame owns the start of its step, so a burst at
    /// 0 fires in the frame the system starts and again in the frame each new cycle begins.
    /// </summary>
    private void EmitBursts(float from, float to)
    {
        if (!_emissionEnabled) return;
        var bursts = _bursts;
        for (int i = 0; i < bursts.Length; i++)
        {
            float t = bursts[i].time;
            if (t >= from && t < to) Emit(bursts[i].count);
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * _gravityModifier, 0f) * dt;
        if (_simulationSpace == ParticleSystemSimulationSpace.Local && _gravityModifier != 0f && IsAttached)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Conjugate(transform.rotation));
        }
        var particles = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // Swap the last live particle into the hole; order among particles carries no meaning.
                particles[i] = particles[--_count];
                continue;
            }
            p.velocity += gravity;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void Shade()
    {
        var sizeCurve = _sizeOverLifetime;
        var gradient = _colorOverLifetime;
        var particles = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            float age = p.normalizedAge;
            p.size = sizeCurve is null ? p.startSize : p.startSize * sizeCurve.Evaluate(age);
            p.color = gradient is null ? p.startColor : p.startColor * gradient.Evaluate(age);
        }
    }

    private void EnsureStorage()
    {
        if (_particles.Length == _maxParticles) return;
        // Every slot is written when a particle is born, so a spare buffer needs no clearing.
        _particles = s_spareStorage.Value.TryGetValue(_maxParticles, out var spare) && spare.TryPop(out var storage)
            ? storage
            : new Particle[_maxParticles];
    }

    private static void ReleaseStorage(Particle[] storage)
    {
        if (storage.Length == 0) return;
        var spares = s_spareStorage.Value;
        if (!spares.TryGetValue(storage.Length, out var stack)) spares[storage.Length] = stack = new Stack<Particle[]>(SpareStoragePerCapacity);
        if (stack.Count < SpareStoragePerCapacity) stack.Push(storage);
    }

    private void Spawn()
    {
        EnsureStorage();
        if (_count >= _particles.Length) return;
        var random = _random ??= new GameRandom(_randomSeed != 0 ? _randomSeed : GameRandom.Shared.Range(1, int.MaxValue));
        if (_reseed)
        {
            _reseed = false;
            random.SetSeed(_randomSeed != 0 ? _randomSeed : GameRandom.Shared.Range(1, int.MaxValue));
        }
        SampleShape(random, out var position, out var direction);
        float speed = _startSpeed.Pick(random);
        if (_simulationSpace == ParticleSystemSimulationSpace.World && IsAttached)
        {
            var t = transform;
            position = t.TransformPoint(position);
            direction = Vector3.Transform(direction, t.rotation);
        }
        float life = MathF.Max(1e-4f, _startLifetime.Pick(random));
        float size = _startSize.Pick(random);
        ref var p = ref _particles[_count++];
        p.position = position;
        p.velocity = direction * speed;
        p.startLifetime = life;
        p.remainingLifetime = life;
        p.startSize = size;
        p.startColor = _startColor;
        p.size = _sizeOverLifetime is null ? size : size * _sizeOverLifetime.Evaluate(0f);
        p.color = _colorOverLifetime is null ? _startColor : _startColor * _colorOverLifetime.Evaluate(0f);
    }

    private void SampleShape(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (_shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var p = random.insideUnitSphere;
                if (_shapeType == ParticleSystemShapeType.Hemisphere) p.Z = MathF.Abs(p.Z);
                position = p * _radius;
                float len = p.Length();
                direction = len > 1e-5f ? p / len : (_shapeType == ParticleSystemShapeType.Hemisphere ? Vector3.UnitZ : random.onUnitSphere);
                break;
            }
            case ParticleSystemShapeType.Box:
                position = new Vector3(
                    (random.value - 0.5f) * _boxSize.X,
                    (random.value - 0.5f) * _boxSize.Y,
                    (random.value - 0.5f) * _boxSize.Z);
                direction = Vector3.UnitZ;
                break;
            default:
            {
                // A point on the base disc; its direction leans outwards in proportion to how far out it sits.
                var d = random.insideUnitCircle;
                position = new Vector3(d.X * _radius, d.Y * _radius, 0f);
                float spread = MathF.Sin(_angle * MathF.PI / 180f);
                direction = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, MathF.Cos(_angle * MathF.PI / 180f)));
                break;
            }
        }
    }

    /// <summary>
    /// Back to the state of a fresh copy, for a kept copy used again: no particles, not playing, waking
    /// again on its next activation, its random numbers seeded anew on the next particle. The authored
    /// settings stay as they are.
    /// </summary>
    internal void ResetForReuse()
    {
        StopAndClearSelf();
        _time = 0f;
        _delayLeft = 0f;
        _rateCarry = 0f;
        _awoken = false;
        _reseed = _random is not null;
    }

    // ---- registration ------------------------------------------------------------------------

    internal override void HierarchyActivated()
    {
        _registry = RenderRegistry.ForCurrent();
        _registry?.Add(this);
        if (!_awoken)
        {
            _awoken = true;
            _awakePending = true;
        }
    }

    internal override void HierarchyDeactivated()
    {
        _registry?.Remove(this);
        _registry = null;
    }

    internal override void Destroyed()
    {
        _registry?.Remove(this);
        _registry = null;
        StopAndClearSelf();
        ReleaseStorage(_particles);
        _particles = [];
    }
}
