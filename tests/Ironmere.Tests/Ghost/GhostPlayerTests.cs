/*
 * Drives a GhostPlayer by hand and checks what it hands to its controller. The constructor builds
 * the player inside the fixture's world and registers a recording Controller. Each test then
 * starts a ghost, made in memory or recorded to disk, and calls InternalUpdate with chosen time
 * steps. The clock times the frame rate gives the position in samples, and since sample k lies at
 * x = k, the expected poses can be worked out by hand. Disposing the fixture ends the world after
 * each test.
 */
using System.Numerics;
using Bellows;
using VexaGameplay;

namespace Ironmere.Tests.Ghost;

public sealed class GhostPlayerTests : IDisposable
{
    private sealed class Controller : IGhostPlayer
    {
        /// <summary>
        /// Kept in order of arrival, so tests can check both the order of events and the metadata
        /// each one came with.
        /// </summary>
        public readonly List<(int Event, List<GhostManager.Metadata>? Meta)> Events = [];
        public Vector3 Position;
        public List<GhostManager.Metadata>? LastMeta;
        public int Finished;
        public bool Moving = true;
        public float Factor = 1f;
        public int FactorAsked;

        /// <summary>
        /// Overwrites LastMeta on each call, null included, so it shows the metadata of the latest
        /// pose only.
        /// </summary>
        public void SetRecordData(Vector3 position, Quaternion rotation, List<GhostManager.Metadata>? metadata) { Position = position; LastMeta = metadata; }
        public void TriggerEvent(int recordedEvent, List<GhostManager.Metadata>? metadata) => Events.Add((recordedEvent, metadata));
        public void Finish() => Finished++;
        public bool IsMoving() => Moving;
        /// <summary>
        /// Counts the calls, so a test can tell a factor that was not asked for from one that was
        /// asked for and ignored.
        /// </summary>
        public float RubberBandingValue() { FactorAsked++; return Factor; }
    }

    private readonly GhostFixture _f = new();
    private readonly Controller _ai = new();
    private readonly GhostPlayer _player;

    public GhostPlayerTests()
    {
        var go = new GameObject("Ghost");
        _player = go.AddComponent<GhostPlayer>();
        // These settings come before the first world step. With no lerp time the pose lies on the
        // recorded path at once; the blend test sets its own time.
        _player.fixedUpdate = false;
        _player.lerpTime = 0f;
        _player.RegisterAIController(_ai);
        _f.World.Step();
    }

    public void Dispose() => _f.Dispose();

    // Samples along x at 1 m each, sample k carrying the given events and one value keyed k.
    private static GhostManager.GhostData Ghost(int samples, float rate = 30f, Func<int, int>? events = null)
    {
        var data = new GhostManager.GhostData { m_frameRate = rate };
        for (int k = 0; k < samples; k++)
        {
            // A missing events function gives mask 0, a sample without events.
            var frame = new GhostManager.Frame(new Vector3(k, 0, 0), Quaternion.Identity, events?.Invoke(k) ?? 0);
            frame.AddMetadata(new GhostManager.Metadata(k, k));
            data.m_frames.Add(frame);
        }
        return data;
    }

    [Fact]
    public void At_30_fps_and_clock_005_the_pose_is_halfway_between_1_and_2_and_sample_1_events_came_once()
    {
        _player.StartPlayback(Ghost(10, events: k => k == 1 ? 1 << 4 : 0));
        // 0.03 s at 30 fps is sample position 0.9, just short of sample 1; the next 0.02 s brings
        // it to 1.5 and passes that sample.
        _player.InternalUpdate(0.03f);
        _player.InternalUpdate(0.02f);
        Assert.Equal(1.5f, _ai.Position.X, 3);
        Assert.Equal([4], _ai.Events.Select(e => e.Event));
        Assert.Equal(1, _ai.LastMeta![0].key);
        // A step of zero passes no sample, so the event must not repeat and the pose comes with
        // null metadata.
        _player.InternalUpdate(0f);
        Assert.Single(_ai.Events);
        Assert.Null(_ai.LastMeta);
    }

    [Fact]
    public void Mask_5_gives_events_0_then_2_with_that_samples_metadata()
    {
        // Mask 5 is binary 101, so bits 0 and 2 are set and come out lowest first.
        _player.StartPlayback(Ghost(10, events: k => k == 2 ? 5 : 0));
        _player.InternalUpdate(2.5f / 30f);
        Assert.Equal([0, 2], _ai.Events.Select(e => e.Event));
        Assert.All(_ai.Events, e => Assert.Equal(2, e.Meta![0].key));
        Assert.Equal(2, _ai.LastMeta![0].key);
    }

    [Fact]
    public void Every_samples_events_come_exactly_once_across_big_steps_the_end_and_a_rewind()
    {
        _player.StartPlayback(Ghost(6, events: k => 1 << k));
        // Position 3.5 passes samples 0 to 3. The rewind is longer than the time played, so the
        // clock stops at 0. Replaying up to sample 1 must not raise events 0 and 1 again, and the
        // 10 s step then passes samples 4 and 5 and the end together.
        _player.InternalUpdate(3.5f / 30f);
        _player.Rewind(10f);
        Assert.Equal(0f, _player.PlaybackTime);
        _player.InternalUpdate(1f / 30f);
        _player.InternalUpdate(10f);
        Assert.Equal([0, 1, 2, 3, 4, 5], _ai.Events.Select(e => e.Event));
        Assert.Equal(1, _ai.Finished);
        Assert.False(_player.IsPlaying);
        _player.InternalUpdate(1f);
        Assert.Equal(1, _ai.Finished);
    }

    [Fact]
    public void The_blend_in_starts_at_the_reset_position_and_reaches_the_path_at_the_lerp_time()
    {
        // The object is moved before the reset event, because the blend is to start from where it
        // stood at the reset.
        _player.transform.position = new Vector3(0, 10, 0);
        GhostPlayer.SendGhostResetEvent();
        _player.lerpTime = 1f;
        _player.StartPlayback(Ghost(100, rate: 10f));
        _player.InternalUpdate(0.0001f);
        Assert.Equal(10f, _ai.Position.Y, 2);
        _player.InternalUpdate(0.5f - 0.0001f);
        // At 0.5 s the path is at sample 5 and the blend is half done: x is half of 5, and y is
        // half of 10.
        Assert.Equal(new Vector3(2.5f, 5f, 0), _ai.Position);
        _player.InternalUpdate(0.5f);
        Assert.Equal(new Vector3(10f, 0, 0), _ai.Position);
    }

    /// <summary>
    /// A 0.1 s step with factor 2 moves the clock 0.2 s. Factor -3 would give -0.3 s and is held at
    /// 0, and NaN counts as 0 too. With the option off the factor isn't even asked for.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, 0.2f, 1)]
    [InlineData(false, 2f, 0.1f, 0)]
    [InlineData(true, -3f, 0f, 1)]
    [InlineData(true, float.NaN, 0f, 1)]
    public void Rubber_banding_scales_the_clock_only_when_on_and_never_below_0(bool on, float factor, float clock, int asked)
    {
        GhostManager.Instance!.useRubberBandingOnPlay = on;
        GhostPlayer.SendGhostResetEvent();
        _ai.Factor = factor;
        _player.StartPlayback(Ghost(10));
        _player.InternalUpdate(0.1f);
        Assert.Equal(clock, _player.PlaybackTime, 4);
        Assert.Equal(asked, _ai.FactorAsked);
        // A NaN position would fail this range check as well.
        Assert.InRange(_ai.Position.X, 0f, 9f);
    }

    [Fact]
    public void A_controller_that_is_not_moving_holds_the_clock_and_a_short_ghost_finishes_at_once()
    {
        _ai.Moving = false;
        _player.StartPlayback(Ghost(10));
        _player.InternalUpdate(1f);
        Assert.Equal(0f, _player.PlaybackTime);
        _ai.Moving = true;
        // One sample has no second one to move towards, so the first update ends playback.
        _player.StartPlayback(Ghost(1));
        _player.InternalUpdate(0.01f);
        Assert.Equal(1, _ai.Finished);
    }

    [Fact]
    public void A_recorded_ghost_plays_back_through_the_file_on_disk()
    {
        var m = _f.Manager;
        float start = _f.Now;
        m.StartRecording(Vector3.Zero, Quaternion.Identity);
        for (int i = 1; i <= 20; i++)
        {
            // The event is recorded between the fifth and sixth samples and must come back once,
            // with the same number.
            if (i == 6) m.RecordEvent(1);
            _f.RecordAt(i * 0.1f + 0.01f, start, new Vector3(i, 0, 0));
        }
        m.FinishRecording("play");
        Assert.Equal(1, m.BuildFileNamesForLevel("play", GhostManager.CompareType.TIME));
        _player.StartPlayback(m.GetGhostData(0)!);
        // 70 frames of 1/30 s are about 2.33 s, longer than the roughly 2 s recorded, so playback
        // reaches the end.
        for (int i = 0; i < 70; i++) _player.InternalUpdate(1f / 30f);
        Assert.Equal([1], _ai.Events.Select(e => e.Event));
        Assert.Equal(1, _ai.Finished);
    }
}
