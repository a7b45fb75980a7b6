/*
 * Builds clips, controllers and animated objects in code, so that a test can count playback time
 * in whole frames. A clip goes into a named state of a controller, the controller onto an
 * animator, and stepping the world plays it. The fixture owns its world and disposes it.
 */
using Bellows.Animation;
using Bellows.Testing;

namespace Bellows.Tests.Animation;

/// <summary>A test world with 0.1-second frames and small helpers for clips built in code.</summary>
internal sealed class AnimFixture : IDisposable
{
    public AnimFixture() => World = new TestWorld(frameTime: 0.1f);

    public TestWorld World { get; }

    public static AnimationClip Clip(float length, bool loop, params (string Path, string Property, AnimationCurve Curve)[] curves)
    {
        var clip = new AnimationClip { length = length, loop = loop, name = "clip" };
        foreach (var (path, property, curve) in curves) clip.SetCurve(path, property, curve);
        return clip;
    }

    public static AnimatorController Controller(params (string Name, AnimationClip Clip)[] states)
    {
        var c = new AnimatorController();
        foreach (var (name, clip) in states) c.AddState(name, clip);
        return c;
    }

    /// <summary>
    /// The listed components are created with the object, so they are already there when the
    /// Animator is added.
    /// </summary>
    public Animator Animated(string name, AnimatorController controller, params Type[] components)
    {
        var go = new GameObject(name, components);
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose() => World.Dispose();
}
