using System.Numerics;
using Bellows;
using Bellows.Rendering;

namespace VexaHaptics.Haptics;

/// <summary>
/// A short, dying shake of the main camera, the desktop's stand-in for a vibration. It turns the view
/// by a fraction of a degree just before drawing and puts the exact pose back at the start of the next
/// frame, so whatever moves the camera never sees the shake and the camera ends where it was.
/// Real time: a press on a paused game still shakes, and the shake never sticks.
/// </summary>
public sealed class CameraShake
{
    private readonly World _world;
    private float _degrees;
    private float _duration;
    private float _elapsed;

    private Transform? _shaken;
    private Quaternion _restRotation;
    private Quaternion _shakenRotation;

    private CameraShake(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.EarlyUpdate, Restore);
        // Before drawing, after every LateUpdate (and after camera brains made before the first shake).
        world.AddSystem(FramePhase.PreRender, Apply);
    }

    public static CameraShake For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(static w => new CameraShake(w));
    }

    public bool IsShaking => _duration > 0f;

    /// <summary>The camera pose is turned away from its own right now (between drawing and the next frame).</summary>
    public bool IsApplied => _shaken is not null;

    /// <summary>
    /// Shakes for <paramref name="seconds"/>, up to <paramref name="degrees"/> off the view's axis; a
    /// stronger shake replaces a weaker one still running, a weaker one leaves it be.
    /// </summary>
    public void Shake(float degrees, float seconds)
    {
        if (!(degrees > 0f) || !(seconds > 0f) || float.IsInfinity(degrees) || float.IsInfinity(seconds)) return;
        if (IsShaking && Strength() > degrees) return;
        _degrees = degrees;
        _duration = seconds;
        _elapsed = 0f;
    }

    private float Strength()
    {
        float left = 1f - _elapsed / _duration;
        return left <= 0f ? 0f : _degrees * left * left;
    }

    private void Apply()
    {
        if (!IsShaking) return;
        _elapsed += _world.Time.unscaledDeltaTime;
        float strength = Strength();
        if (strength <= 0f || Camera.main is not { } camera)
        {
            _duration = 0f;
            return;
        }
        // Sums of sines at unrelated rates read as noise and are the same on every run.
        float p = _elapsed * 30f * 2f * MathF.PI;
        float pitch = (0.6f * MathF.Sin(p) + 0.4f * MathF.Sin(p * 2.31f + 1.3f)) * strength;
        float yaw = (0.6f * MathF.Sin(p * 1.17f + 2.1f) + 0.4f * MathF.Sin(p * 2.73f + 0.4f)) * strength;
        var t = camera.transform;
        _restRotation = t.localRotation;
        t.localRotation = _restRotation * Quat.Euler(pitch, yaw, 0f);
        _shakenRotation = t.localRotation;
        _shaken = t;
    }

    private void Restore()
    {
        if (_shaken is not { } t) return;
        _shaken = null;
        // Someone else set the pose since (a brain drawing after us): theirs stands.
        if (!t.IsDestroyed && t.localRotation == _shakenRotation) t.localRotation = _restRotation;
    }
}
