/*
 * Measures the time and allocations of stepping a world of animated soldiers, and of sampling one
 * curve alone. Setup builds the world, a two-state controller the soldiers share and the separate
 * curve, then runs Frame 30 times so that first-use work stays out of the results. Frame moves the
 * manual clock on by a sixtieth of a second and steps the world; _frame carries on from the
 * warm-up and decides which soldiers change state. EvaluateCurve uses only _curve.
 */
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Animation;
using Bellows.UI;

namespace Ironmere.Benchmarks;

/// <summary>
/// A frame of a hundred animated soldiers (four bone curves each, a looping clip with a footstep event, half of
/// them cross-fading at any time), and curve evaluation alone. Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private sealed class Footsteps : Behaviour
    {
        public int steps;

        /// <summary>
        /// The clip's event names this method by string, so a rename here must be matched in the
        /// AddEvent call in Setup.
        /// </summary>
        private void Footstep(float weight) => steps += weight > 0 ? 1 : 0;
    }

    private ManualClock _clock = null!;
    private World _world = null!;
    private readonly List<Animator> _animators = new();
    private AnimationCurve _curve = null!;
    private int _frame;

    [Params(100)]
    public int Soldiers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        var walk = new AnimationClip { length = 1f, loop = true };
        walk.SetCurve("Legs", "localEulerAngles.x", new AnimationCurve(new Keyframe(0, -30), new Keyframe(0.5f, 30), new Keyframe(1, -30)));
        walk.SetCurve("Arms", "localEulerAngles.x", new AnimationCurve(new Keyframe(0, 30), new Keyframe(0.5f, -30), new Keyframe(1, 30)));
        walk.SetCurve("", "localPosition.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, 0.1f), new Keyframe(0.5f, 0), new Keyframe(0.75f, 0.1f), new Keyframe(1, 0)));
        walk.SetCurve("Visual", "color.a", AnimationCurve.Linear(0, 1, 1, 0.5f));
        walk.AddEvent(new AnimationEvent(0.5f, "Footstep") { floatParameter = 1f });
        var idle = new AnimationClip { length = 2f, loop = true };
        idle.SetCurve("Arms", "localEulerAngles.x", AnimationCurve.EaseInOut(0, 0, 2, 5));
        var controller = new AnimatorController();
        controller.AddState("walk", walk);
        controller.AddState("stand idle", idle);
        for (int i = 0; i < Soldiers; i++)
        {
            var soldier = new GameObject("Soldier " + i);
            soldier.AddComponent<Footsteps>();
            // The child names are the paths used by the clips' curves; a renamed part would no
            // longer match its curve.
            foreach (var part in new[] { "Legs", "Arms" }) new GameObject(part).transform.SetParent(soldier.transform, false);
            var visual = new GameObject("Visual", typeof(Image));
            visual.transform.SetParent(soldier.transform, false);
            var animator = soldier.AddComponent<Animator>();
            animator.controller = controller;
            _animators.Add(animator);
        }
        _curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(0.3f, 1), new Keyframe(0.7f, 0.2f), new Keyframe(1, 1, 0, 0)) { postWrapMode = WrapMode.PingPong };
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Every tenth frame a tenth of the soldiers start a half-second cross-fade to the other state.
        if (++_frame % 10 == 0)
        {
            // Frame 10 takes soldiers 1, 11, 21 up to 91, frame 20 takes 2, 12 and so on, so a
            // soldier's turn comes round again after 100 frames.
            for (int i = (_frame / 10) % 10; i < _animators.Count; i += 10)
            {
                var a = _animators[i];
                a.CrossFade(a.GetCurrentAnimatorStateInfo(0).IsName("walk") ? "stand idle" : "walk", 0.25f);
            }
        }
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }

    [Benchmark]
    public float EvaluateCurve()
    {
        float sum = 0f;
        // Inputs run from 0 to 2.997 but the last key is at 1, so the ping-pong wrap is measured
        // too: forward, back, forward. Returning the sum keeps the calls from being optimised
        // away.
        for (int i = 0; i < 1000; i++) sum += _curve.Evaluate(i * 0.003f);
        return sum;
    }
}
