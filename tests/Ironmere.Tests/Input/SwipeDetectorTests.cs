/*
 * Checks which event SwipeDetector raises for a swipe of given length, direction and duration. The
 * constructor adds a listener to each of the four events that writes its name to a list; Swipe
 * then plays a press, a straight movement and a release, one world step each.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using Xunit;

namespace Ironmere.Tests.Input;

public sealed class SwipeDetectorTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly SwipeDetector _swipes;
    private readonly List<string> _raised = new();

    public SwipeDetectorTests()
    {
        _swipes = new GameObject("Swipes").AddComponent<SwipeDetector>();
        _swipes.OnSwipeUp.AddListener(() => _raised.Add("up"));
        _swipes.OnSwipeDown.AddListener(() => _raised.Add("down"));
        _swipes.OnSwipeLeft.AddListener(() => _raised.Add("left"));
        _swipes.OnSwipeRight.AddListener(() => _raised.Add("right"));
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The release comes exactly frames steps after the press, so the swipe lasts frames *
    /// frameTime. With frames at 1 there is no move between press and release.
    /// </summary>
    private void Swipe(Vector2 from, Vector2 by, int frames, float frameTime = 0.05f)
    {
        _world.Input.PressPointer(from);
        _world.Step(1, frameTime);
        for (int i = 1; i < frames; i++)
        {
            _world.Input.MovePointer(from + by * i / frames);
            _world.Step(1, frameTime);
        }
        _world.Input.ReleasePointer(from + by);
        _world.Step(1, frameTime);
    }

    /// <summary>
    /// The 40 pixel case is short and, at 800 px/s, also slower than the 1000 px/s that already
    /// fails.
    /// </summary>
    [Theory]
    // 200 pixels left in 0.1 s is 2000 px/s: the "right" event (the authored naming). In 0.2 s it is too slow.
    [InlineData(-200f, 0f, 2, "right")]
    [InlineData(-200f, 0f, 4, null)]
    [InlineData(200f, 0f, 2, "left")]
    [InlineData(0f, 200f, 2, "up")]
    [InlineData(0f, -200f, 2, "down")]
    [InlineData(40f, 0f, 1, null)]
    public void Swipes_by_speed_distance_and_direction(float dx, float dy, int frames, string? expected)
    {
        Swipe(new Vector2(500, 400), new Vector2(dx, dy), frames);
        Assert.Equal(expected is null ? [] : [expected], _raised);
    }

    [Fact]
    public void A_paused_game_still_times_swipes_in_real_time()
    {
        // The swipe takes 0.2 s of real time, which is too slow to count. Measured in game time,
        // which stands still here, it would seem to take no time at all.
        Time.timeScale = 0f;
        Swipe(new Vector2(500, 400), new Vector2(-200f, 0f), 4);
        Assert.Empty(_raised);
    }
}
