/*
 * Drives TimerWidget frame by frame, counting down with a callback or counting up, and checks its
 * text, its timed actions and its controls. Most tests build the widget through Timer, which
 * authors it as content and routes its actions to C# listeners by way of TimerListeners. A default
 * step lasts a sixtieth of a second, so 60 steps are one second of timer time. The static
 * ActionTime tells a listener which whole second was reached when its action fired.
 */
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Fixtures;
using VexaGameplay;
using static VexaGameplay.TimerWidget;

namespace Ironmere.Tests.Economy;

public sealed class TimerWidgetTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly AuthoredContent _content = new();

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// A timer authored as a template, its actions in the order given, each calling the test's listener
    /// through an authored call to the <see cref="TimerListeners"/> beside it.
    /// </summary>
    private TimerWidget Timer(Format format, out Text display, params (int Time, Action Listener)[] actions)
    {
        // The argument is the action's index in the order given. The widget sorts its actions by
        // time, but the index travels with the action, so it still reaches its own listener.
        var list = string.Join(", ", actions.Select((a, i) => $$"""
            { "time": {{a.Time}}, "action": [ { "target": "#Timer:TimerListeners", "method": "Fire", "arg": {{i}} } ] }
            """));
        var go = _content.Place("Timer", $$"""
            { "components": [
                { "type": "RectTransform" }, { "type": "Text" }, { "type": "TimerListeners" },
                { "type": "TimerWidget", "m_display": "#Timer", "m_displayFormat": "{{format}}", "m_timeActions": [ {{list}} ] } ] }
            """);
        // Listeners are delegates and cannot be authored, so they are filled in after placing,
        // before a test starts the timer.
        go.GetComponent<TimerListeners>()!.Listeners = actions.Select(a => a.Listener).ToArray();
        display = go.GetComponent<Text>()!;
        return go.GetComponent<TimerWidget>()!;
    }

    private static (int Time, Action Listener) Action(int time, Action listener) => (time, listener);

    /// <summary>
    /// This format shows the whole seconds plus one, so 2.9 reads "3" and the end, 0, reads "1" and
    /// never "0".
    /// </summary>
    [Fact]
    public void A_seconds_plus_one_countdown_of_3_shows_3_2_1_and_calls_back_once_showing_1()
    {
        var timer = Timer(Format.SECONDS_PLUS_1, out var display);
        var shown = new List<string>();
        int calls = 0;
        string? shownAtCallback = null;
        timer.StartCountDown(3f, () => calls++);
        // 240 frames are four seconds, one more than the countdown, which leaves room for a second
        // callback to show up.
        for (int frame = 0; frame < 240; frame++)
        {
            _world.Step();
            if (calls == 1 && shownAtCallback is null) shownAtCallback = display.text;
            // Only changes are kept, so the list is the sequence of texts and not one entry per
            // frame.
            if (shown.Count == 0 || shown[^1] != display.text) shown.Add(display.text);
        }

        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal(1, calls);
        Assert.Equal("1", shownAtCallback);
        Assert.False(timer.IsRunning());
        Assert.Equal(0f, timer.GetTime());
    }

    [Fact]
    public void Actions_at_10_5_and_0_fire_on_a_12_second_countdown_as_each_whole_second_is_first_reached()
    {
        var fired = new List<(int ActionTime, float Time, float Before)>();
        // Declared before it is built because Record captures it, while Timer needs Record as an
        // argument.
        TimerWidget? timer = null;
        float before = 0f;
        void Record() => fired.Add((ActionTime, timer!.GetTime(), before));
        // Authored out of order: they are put largest first when the widget wakes.
        timer = Timer(Format.SECONDS, out _, Action(5, Record), Action(0, Record), Action(10, Record));
        timer.StartCountDown(12f, null);
        for (int frame = 0; frame < 800; frame++)
        {
            // Taken before the step, so Record can tell the time a frame earlier from the time at
            // firing.
            before = timer.GetTime();
            _world.Step();
        }

        Assert.Equal([10, 5, 0], fired.Select(f => f.ActionTime));
        foreach (var (second, time, previous) in fired)
        {
            Assert.Equal(second, (int)MathF.Floor(time));
            // The frame before was still above that whole second (or the countdown's end for 0).
            Assert.True(previous >= second + 1 || (second == 0 && previous > 0f), $"{second}: {previous} → {time}");
        }
    }

    [Fact]
    public void At_most_one_action_fires_per_frame_and_removed_actions_do_not_come_back()
    {
        var fired = new List<(int Time, int ActionTime)>();
        var timer = Timer(Format.SECONDS, out _, Action(10, () => fired.Add((10, ActionTime))), Action(9, () => fired.Add((9, ActionTime))));
        timer.StartCountDown(12f, null);
        // A jump past both seconds: the first fires now, stamped with the second reached; the next at the next change of second.
        timer.AddTime(-3.5f);
        _world.Step();
        // 12 − 3.5 is 8.5, and one frame later the whole second is 8, so the action for 10 fires
        // with ActionTime 8.
        Assert.Equal([(10, 8)], fired);
        _world.Step(20);
        // After 21 frames the time is about 8.15, still second 8, so the action for 9 has to wait.
        Assert.Equal([(10, 8)], fired);
        _world.Step(20);
        // After 41 frames the time is about 7.82; the change to second 7 releases the action for
        // 9.
        Assert.Equal([(10, 8), (9, 7)], fired);

        timer.StartCountDown(12f, null);
        _world.Step(800);
        // Actions are used up for the widget's lifetime, so a full second countdown adds nothing
        // to the two.
        Assert.Equal(2, fired.Count);
    }

    /// <summary>
    /// Minutes run past 59 without turning into hours, so 6000 s is "100:00". Negative time is cut
    /// toward zero with the sign in front: -7.5 gives "-00:07".
    /// </summary>
    [Theory]
    [InlineData(Format.MINUTES_SECONDS, 65.4f, "01:05")]
    [InlineData(Format.MINUTES_SECONDS, 600f, "10:00")]
    [InlineData(Format.MINUTES_SECONDS, 59.99f, "00:59")]
    [InlineData(Format.MINUTES_SECONDS, 0f, "00:00")]
    [InlineData(Format.MINUTES_SECONDS, 6000f, "100:00")]
    [InlineData(Format.MINUTES_SECONDS, -7.5f, "-00:07")]
    [InlineData(Format.SECONDS, 65.4f, "65")]
    [InlineData(Format.SECONDS_PLUS_1, 2.3f, "3")]
    [InlineData(Format.SECONDS_PLUS_1, 0f, "1")]
    public void Formats(Format format, float seconds, string expected)
    {
        var timer = Timer(format, out var display);
        timer.StartTimer();
        timer.AddTime(seconds);
        // The text is refreshed by a frame, and this one is so short that it cannot carry 59.99
        // into the next second.
        _world.Step(1, 1e-5f);
        Assert.Equal(expected, display.text);
    }

    [Fact]
    public void Reset_pause_resume_and_added_time_in_both_directions()
    {
        var timer = Timer(Format.SECONDS, out var display);
        _world.Step(30);
        // Stopped at creation.
        Assert.False(timer.IsRunning());
        Assert.Equal(0f, timer.GetTime());

        timer.StartCountDown(10f, null);
        _world.Step(60);
        Assert.Equal(9f, timer.GetTime(), 3);
        timer.AddTime(5f);
        Assert.Equal(14f, timer.GetTime(), 3);
        timer.Reset();
        // Reset goes back to the 10 given at the start, ignoring the 5 added since, and leaves the
        // timer running or paused as it was.
        Assert.Equal(10f, timer.GetTime());
        Assert.True(timer.IsRunning());

        timer.PauseTimer();
        timer.Reset();
        _world.Step(60);
        Assert.Equal(10f, timer.GetTime());
        Assert.False(timer.IsRunning());
        timer.ResumeTimer();
        _world.Step(30);
        Assert.Equal(9.5f, timer.GetTime(), 3);

        // This switches to counting up from zero. AddTime keeps its sign in both directions, and
        // Reset now returns to 0 instead of 10.
        timer.StartTimer();
        _world.Step(120);
        Assert.Equal(2f, timer.GetTime(), 3);
        timer.AddTime(-1.5f);
        Assert.Equal(0.5f, timer.GetTime(), 3);
        timer.Reset();
        Assert.Equal(0f, timer.GetTime());
        _world.Step(70);
        Assert.Equal("1", display.text);
    }

    [Fact]
    public void A_callback_that_starts_a_new_countdown_shows_the_new_time_at_once()
    {
        var timer = Timer(Format.SECONDS_PLUS_1, out var display);
        int rounds = 0;
        void Again()
        {
            if (++rounds < 2) timer.StartCountDown(5f, Again);
        }
        timer.StartCountDown(0.5f, Again);
        // The first countdown ends after about 30 frames, and the remaining ten run on the new
        // one: roughly 4.8 s, shown as "5". The widget must not stop itself or write the old time
        // after the callback.
        _world.Step(40);
        Assert.Equal(1, rounds);
        Assert.True(timer.IsRunning());
        Assert.Equal("5", display.text);
        _world.Step(400);
        Assert.Equal(2, rounds);
        Assert.False(timer.IsRunning());
    }

    [Fact]
    public void Without_a_display_it_still_counts_and_fires()
    {
        var go = new GameObject("Bare");
        // Added directly, so it has neither display nor actions, and its format is the default one
        // that gives "00:00" below.
        var timer = go.AddComponent<TimerWidget>();
        int calls = 0;
        timer.StartCountDown(1f, () => calls++);
        _world.Step(90);
        Assert.Equal(1, calls);
        var label = new GameObject("Label", typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
        timer.SetDisplay(label);
        timer.StartTimer();
        _world.Step(1);
        Assert.Equal("00:00", label.text);
    }

    [Fact]
    public void An_authored_timer_reads_its_display_format_and_actions_from_a_scene()
    {
        // A unique folder keeps parallel or repeated runs from sharing content.
        string root = Path.Combine(Path.GetTempPath(), "ironmere-timer-content", Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Timer"] }""");
        File.WriteAllText(Path.Combine(root, "Scenes", "Timer.scene.json"), """
            {
              "objects": [
                { "name": "Flag" },
                { "name": "Label", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] },
                { "name": "Timer", "components": [ {
                    "type": "TimerWidget",
                    "m_display": "#Label",
                    "m_displayFormat": "SECONDS",
                    "m_timeActions": [
                      { "time": 0, "action": [] },
                      { "time": 1, "action": [ { "target": "#Flag", "method": "SetActive", "arg": false } ] }
                    ]
                } ] }
              ]
            }
            """);
        try
        {
            // The world is disposed when the try block is left, before the finally block deletes
            // the folder it was loaded from.
            using var world = TestGameContent.CreateWorld(root);
            world.LoadScene("Timer");
            var timer = EngineObject.FindObjectOfType<TimerWidget>()!;
            var flag = GameObject.Find("Flag")!;
            timer.StartCountDown(2.5f, null);
            // 50 frames leave about 1.67 s of the 2.5, so second 1 has been reached and its action
            // has run, while the one for 0 is still waiting.
            world.Step(50);
            Assert.Equal("1", GameObject.Find("Label")!.GetComponent<Text>()!.text);
            Assert.False(flag.activeSelf);
            Assert.Equal(1, ActionTime);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

/// <summary>What a test's timer actions call: the listener at the index the authored call passes.</summary>
internal sealed class TimerListeners : Behaviour
{
    public Action[] Listeners = [];

    /// <summary>
    /// The authored content calls this by the name "Fire", so renaming it means changing that text
    /// as well.
    /// </summary>
    public void Fire(int index) => Listeners[index]();
}
