/*
 * Checks how pointer input from the test world shows up as mouse button state. Input is queued
 * first and becomes visible at the next step, so each press or release is followed by one frame
 * before the state is read.
 */
using System.Numerics;
using VexaCore;

namespace Ironmere.Tests.Sdk;

public sealed class PointerTests : IDisposable
{
    private readonly SdkFixture _sdk = new();

    public void Dispose() => _sdk.Dispose();

    private (bool Down, bool Held, bool Up) Finger(int index)
        => (Lattice.Core.GetMouseButtonDown(index), Lattice.Core.GetMouseButton(index), Lattice.Core.GetMouseButtonUp(index));

    [Fact]
    public void The_pointer_goes_down_is_held_and_goes_up_in_successive_frames()
    {
        var input = _sdk.World.Input;
        input.PressPointer(new Vector2(10, 10));
        _sdk.World.Step();
        Assert.Equal((true, true, false), Finger(0));
        Assert.Equal((false, false, false), Finger(1));

        // Down lasts a single frame; with no new input only the held state remains.
        _sdk.World.Step();
        Assert.Equal((false, true, false), Finger(0));

        input.ReleasePointer(new Vector2(10, 10));
        _sdk.World.Step();
        Assert.Equal((false, false, true), Finger(0));

        _sdk.World.Step();
        Assert.Equal((false, false, false), Finger(0));
    }
}
