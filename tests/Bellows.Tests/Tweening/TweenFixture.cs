using System.Numerics;
using Bellows.Testing;

namespace Bellows.Tests.Tweening;

/// <summary>A world stepped in exact 0.1 s frames, an object to tween and a completion counter.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 0.1f;

    protected TweenFixture()
    {
        World = new TestWorld(frameTime: Frame);
        Target = new GameObject("target").transform;
    }

    protected TestWorld World { get; }

    protected Transform Target { get; }

    protected int Completions { get; private set; }

    protected Action CountCompletion => () => Completions++;

    protected static Vector3 V(float x, float y, float z) => new(x, y, z);

    protected void Step(int frames = 1) => World.Step(frames);

    public void Dispose() => World.Dispose();
}
