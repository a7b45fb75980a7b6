using System.Numerics;
using Bellows;
using Bellows.UI;

namespace Ironmere.App.Autoplay;

/// <summary>
/// A scripted player: when the line is ready and the last press is a short pause behind, it taps the
/// first of its targets that a player could press now (shown, interactable and not covered by anything
/// else), through the same pointer path as a finger. Targets come in order of preference.
/// </summary>
public sealed class Autoplayer : IDisposable
{
    /// <summary>Seconds between two presses: about a player's pace, and enough for a button to answer.</summary>
    public const float DefaultPause = 0.25f;

    // Buttons come and go with scenes; looking for missing ones once a second is plenty.
    private const double ScanInterval = 1.0;

    private readonly World _world;
    private readonly AutoplayTarget[] _targets;
    private readonly Button?[] _buttons;
    private readonly int[] _presses;
    private readonly Action?[] _clickCounters;
    // The target the last tap was aimed at, until its button answers with a click.
    private int _aimedAt = -1;
    private readonly Func<bool> _ready;
    private readonly ScriptedTouchDevice _input = new();
    private readonly Action _step;
    private double _nextPress;
    private double _nextScan;
    private bool _disposed;

    private Autoplayer(World world, IReadOnlyList<AutoplayTarget> targets, Func<bool> ready, float pause)
    {
        _world = world;
        _targets = targets.ToArray();
        _buttons = new Button?[_targets.Length];
        _presses = new int[_targets.Length];
        _clickCounters = new Action?[_targets.Length];
        _ready = ready;
        Pause = pause;
        _step = Step;
        // After LateUpdate, so this frame's changes of interactable state are seen; the tap lands next frame.
        world.AddSystem(FramePhase.PreRender, _step);
    }

    /// <summary>Starts a scripted player in the world; <paramref name="ready"/> holds it back until the game can be played.</summary>
    public static Autoplayer Install(World world, IReadOnlyList<AutoplayTarget> targets, Func<bool>? ready = null, float pause = DefaultPause)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(targets);
        if (!(pause >= 0f)) throw new ArgumentOutOfRangeException(nameof(pause), "The pause between presses cannot be negative.");
        return new Autoplayer(world, targets, ready ?? (static () => true), pause);
    }

    public float Pause { get; }

    public IReadOnlyList<AutoplayTarget> Targets => _targets;

    /// <summary>
    /// Presses of the named target so far: taps its button answered with a click. A tap that found the
    /// button covered or already spent by the time it landed does not count, and the player tries again.
    /// </summary>
    public int Presses(string name)
    {
        for (int i = 0; i < _targets.Length; i++)
        {
            if (_targets[i].Name == name) return _presses[i];
        }
        return 0;
    }

    public IReadOnlyDictionary<string, int> AllPresses()
    {
        var all = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _targets.Length; i++) all[_targets[i].Name] = _presses[i];
        return all;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.RemoveSystem(FramePhase.PreRender, _step);
        for (int i = 0; i < _buttons.Length; i++) Unhook(i);
        if (ReferenceEquals(_world.Devices.Input, _input)) _world.Devices = _world.Devices with { Input = _input.Inner };
    }

    private void Step()
    {
        KeepInputWrapped();
        if (_input.Busy) return;
        double now = _world.Time.unscaledTimeAsDouble;
        if (now < _nextPress || !_ready()) return;
        for (int i = 0; i < _targets.Length; i++)
        {
            if (_targets[i].MaxPresses > 0 && _presses[i] >= _targets[i].MaxPresses) continue;
            var button = Resolve(i, now);
            if (button is null || !TryAim(button, out var at)) continue;
            _input.Tap(at);
            _aimedAt = i;
            _nextPress = now + Pause;
            return;
        }
    }

    // A window host puts its own device in when it opens; the taps ride on whatever device is current.
    private void KeepInputWrapped()
    {
        if (ReferenceEquals(_world.Devices.Input, _input)) return;
        _input.Inner = _world.Devices.Input;
        _world.Devices = _world.Devices with { Input = _input };
    }

    private Button? Resolve(int index, double now)
    {
        var cached = _buttons[index];
        if (EngineObject.IsAlive(cached)) return cached;
        if (now < _nextScan) return null;
        _nextScan = now + ScanInterval;
        Scan();
        return EngineObject.IsAlive(_buttons[index]) ? _buttons[index] : null;
    }

    private void Scan()
    {
        var all = EngineObject.FindObjectsOfType<Button>(includeInactive: true);
        for (int t = 0; t < _targets.Length; t++)
        {
            if (EngineObject.IsAlive(_buttons[t])) continue;
            Unhook(t);
            foreach (var b in all)
            {
                if (!_targets[t].Matches(b)) continue;
                _buttons[t] = b;
                int target = t;
                _clickCounters[t] = () => Clicked(target);
                b.onClick.AddListener(_clickCounters[t]!);
                break;
            }
        }
    }

    private void Clicked(int target)
    {
        if (_aimedAt != target) return;
        _presses[target]++;
        _aimedAt = -1;
    }

    private void Unhook(int target)
    {
        if (_clickCounters[target] is { } counter && EngineObject.IsAlive(_buttons[target])) _buttons[target]!.onClick.RemoveListener(counter);
        _clickCounters[target] = null;
        _buttons[target] = null;
    }

    /// <summary>Where to tap: the button's centre, when a player could press it there now.</summary>
    private bool TryAim(Button button, out Vector2 at)
    {
        at = default;
        if (!button.isActiveAndEnabled || !button.IsInteractable()) return false;
        if (EventSystem.current is not { isActiveAndEnabled: true }) return false;
        var ui = UiSystem.For(_world);
        ui.EnsureLayout();
        var rt = button.rectTransform;
        var c = rt.rect.center;
        var p = rt.TransformPoint(new Vector3(c, 0f));
        at = new Vector2(p.X, p.Y);
        // Only what is on top takes the tap: a pop-up over the button gets it, so the player waits.
        return ui.Raycast(at, out var top) && top.gameObject is { } hit && hit.transform.IsChildOf(button.transform);
    }
}
