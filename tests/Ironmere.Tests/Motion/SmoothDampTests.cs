/*
 * Checks the smoothing objects, which keep their own current value and move it towards the target
 * given on each call. The time comes from the TestWorld, so a test steps the world before it calls
 * SmoothDamp.
 */
using System.Numerics;
using Bellows.Testing;
using Xunit;

namespace Ironmere.Tests.Motion;

public sealed class SmoothDampTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_critically_damped_step_converges_without_overshoot()
    {
        var value = new SmoothDampFloat(0f, 0.3f);
        var point = new SmoothDampVector3(Vector3.Zero, 0.3f);
        float previous = 0f;
        // 180 frames of 1/60 s are 3 s, ten times the smooth time, enough to settle within two
        // decimals.
        for (int i = 0; i < 180; i++)
        {
            _world.Step(1, 1f / 60f);
            float v = value.SmoothDamp(10f);
            var p = point.SmoothDamp(new Vector3(10f, -10f, 0f));
            Assert.True(v >= previous && v <= 10f, $"frame {i}: {v}");
            Assert.True(p.X <= 10f && p.Y >= -10f);
            previous = v;
        }
        Assert.Equal(10f, value.CurrentValue, 2);
        Assert.Equal(10f, point.CurrentValue.X, 2);
    }

    [Fact]
    public void Nothing_moves_while_time_stands_still()
    {
        var value = new SmoothDampFloat(1f, 0.2f);
        _world.Step(1, 0f);
        Assert.Equal(1f, value.SmoothDamp(5f));
    }

    [Fact]
    public void The_angle_form_takes_the_short_way_unless_called_as_a_plain_value()
    {
        var angle = new SmoothDampAngle(350f, 0.1f);
        // The declared type picks the method: from 350, the angle form goes up 20 degrees to 370,
        // while the plain form falls to 10.
        SmoothDampFloat plain = new SmoothDampAngle(350f, 0.1f);
        for (int i = 0; i < 120; i++)
        {
            _world.Step(1, 1f / 60f);
            angle.SmoothDamp(10f);
            plain.SmoothDamp(10f);
        }
        Assert.Equal(370f, angle.CurrentValue, 1);
        Assert.Equal(10f, plain.CurrentValue, 1);
    }

    [Fact]
    public void Smooth_time_can_change_and_is_floored()
    {
        var value = new SmoothDampFloat(0f, 1f);
        // Even a smooth time of 0 must give a finite result, here the target within one frame.
        value.SetSmoothTime(0f);
        _world.Step(1, 1f / 60f);
        Assert.Equal(4f, value.SmoothDamp(4f), 3);
    }
}
