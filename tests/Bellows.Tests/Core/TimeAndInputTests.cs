/*
 * Checks the clock, the fixed-step loop and the input state, in a world that advances 0.1 s per
 * step unless a test passes another frame time. Input is set on the world's test device and then
 * read through the static Input class after a step.
 */
using System.Numerics;
using Bellows.Input;
using Bellows.Testing;

namespace Bellows.Tests;

// Inside the engine's namespaces the name Input means the namespace, so alias the static class.
using Input = Bellows.Input.Input;

public sealed class TimeAndInputTests : IDisposable
{
    private readonly TestWorld _world = new(frameTime: 0.1f);

    public void Dispose() => _world.Dispose();

    private sealed class Counter : Behaviour
    {
        public int Fixed;
        public float FixedDelta;
        /// <summary>
        /// Copies deltaTime inside the hook, because the test looks at it after the step, when the
        /// fixed loop is over.
        /// </summary>
        protected override void FixedUpdate() { Fixed++; FixedDelta = Time.deltaTime; }
    }

    [Fact]
    public void Time_follows_the_injected_clock_and_the_scale()
    {
        _world.Step(3);
        Assert.Equal(3, Time.frameCount);
        Assert.Equal(0.3f, Time.time, 4);
        Time.timeScale = 0.5f;
        _world.Step(2);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        // Three frames of 0.1 and two of 0.05 give 0.4 scaled; unscaled time is five full frames,
        // 0.5.
        Assert.Equal(0.4f, Time.time, 4);
        Assert.Equal(0.5f, Time.unscaledTime, 4);
        Assert.Equal(0.5, Time.realtimeSinceStartupAsDouble, 4);
    }

    [Fact]
    public void Fixed_steps_catch_up_with_a_cap_and_report_the_fixed_delta()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        Time.fixedDeltaTime = 0.05f;
        _world.Step(1);
        // A 0.1 s frame holds two fixed steps of 0.05 s.
        Assert.Equal(2, c.Fixed);
        Assert.Equal(0.05f, c.FixedDelta, 5);

        // A long stall is clamped to the maximum delta and the catch-up is capped.
        Time.fixedDeltaTime = 0.01f;
        c.Fixed = 0;
        _world.Step(1, 5f);
        Assert.Equal(8, c.Fixed);
        c.Fixed = 0;
        // An ordinary 0.1 s frame already holds ten steps of 0.01 s, so the cap of 8 applies here
        // too.
        _world.Step(1);
        Assert.InRange(c.Fixed, 8, 8);
    }

    [Fact]
    public void Keys_are_down_for_one_frame_held_until_released_and_up_for_one_frame()
    {
        _world.Input.HoldKey(Key.Space);
        _world.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        _world.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        _world.Input.ReleaseKey(Key.Space);
        _world.Step();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        _world.Step();
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void The_mouse_is_touch_zero()
    {
        var at = new Vector2(100, 200);
        _world.Input.PressPointer(at);
        _world.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.True(Input.GetMouseButtonDown(0));
        _world.Input.MovePointer(new Vector2(110, 200));
        _world.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        _world.Input.ReleasePointer(new Vector2(110, 200));
        _world.Step();
        // The touch lasts through the release frame as Ended and is gone a frame later, while the
        // pointer position stays where it was released.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        _world.Step();
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(new Vector3(110, 200, 0), Input.mousePosition);
    }
}
