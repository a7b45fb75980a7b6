/*
 * Checks stage and level progress through the public Vexa calls. Tests set a starting level and
 * stage, complete, start or fail stages, and then compare the current values, the raised events,
 * the stored keys and the analytics file. Restarting the fixture shows whether progress was stored
 * and not just held in memory.
 */
using System.Text.Json;
using VexaCore;
using VexaGameCore.Events;

namespace Ironmere.Tests.Sdk;

public sealed class ProgressTests : IDisposable
{
    private readonly SdkFixture _sdk = new();

    public void Dispose() => _sdk.Dispose();

    private static void StartAt(int level, int stage)
    {
        Lattice.GameCore.ProgressManager.OverrideLevel(level);
        Lattice.GameCore.ProgressManager.OverrideStage(stage);
    }

    /// <summary>
    /// With size 3, finishing stage 2 gives 2 + 1 = 3, which reaches the size, so level 1 starts at
    /// stage 0. Stage 6 is already past the size and also rolls to 0, with no remainder carried
    /// over. A size of 0 or below never completes a level: stage 5 just becomes 6.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 3, 1, 0, true)]
    [InlineData(0, 0, 3, 0, 1, false)]
    [InlineData(0, 5, 0, 0, 6, false)]
    [InlineData(3, 9, -4, 3, 10, false)]
    [InlineData(0, 0, 1, 1, 0, true)]
    [InlineData(2, 0, 2, 2, 1, false)]
    [InlineData(1, 6, 3, 2, 0, true)]
    public void CompleteStage_advances_the_stage_and_rolls_into_the_next_level(int level, int stage, int levelSize, int newLevel, int newStage, bool levelCompleted)
    {
        StartAt(level, stage);
        int completions = 0;
        GameCoreEvents.LevelCompleted += () => completions++;

        Vexa.CompleteStage(levelSize);

        Assert.Equal((newLevel, newStage), (Vexa.CurrentLevel, Vexa.CurrentStage));
        Assert.Equal(levelCompleted ? 1 : 0, completions);
        _sdk.Restart();
        Assert.Equal((newLevel, newStage), (Vexa.CurrentLevel, Vexa.CurrentStage));
        // The default of -1 tells a missing key apart from a stored 0.
        Assert.Equal(newStage, Vexa.GetInt(ProgressManagerAccess.STAGE_INDEX_KEY, -1));
        Assert.Equal(newLevel, Vexa.GetInt(ProgressManagerAccess.LEVEL_INDEX_KEY, -1));
    }

    [Fact]
    public void A_fresh_install_is_on_level_0_stage_0_and_the_default_level_size_is_1()
    {
        Assert.Equal((0, 0), (Vexa.CurrentLevel, Vexa.CurrentStage));
        // With the default size of 1, a single stage completes the level.
        Vexa.CompleteStage();
        Assert.Equal((1, 0), (Vexa.CurrentLevel, Vexa.CurrentStage));
    }

    [Fact]
    public void Start_and_fail_leave_progress_alone_and_start_raises_GameStageStarted()
    {
        StartAt(2, 1);
        int started = 0;
        GameCoreEvents.GameStageStarted += () => started++;

        Vexa.StartStage();
        Vexa.FailStage(30);

        Assert.Equal(1, started);
        Assert.Equal((2, 1), (Vexa.CurrentLevel, Vexa.CurrentStage));
    }

    [Fact]
    public void The_completed_stage_is_reported_as_it_was_before_the_advance_unless_a_stage_number_is_given()
    {
        StartAt(0, 2);
        // This reports level 0, stage 2 and then moves to level 1, stage 0. The next call reports
        // level 1 with the given stage 9 in place of the current 0.
        Vexa.CompleteStage(3, 55);
        Vexa.CompleteStage(3, -1, 9);
        // Events must be flushed before the file is read; each line of it is parsed as a separate
        // JSON event.
        Lattice.Analytics.Flush();

        var completed = File.ReadAllLines(_sdk.AnalyticsPath)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == ProgressManagerAccess.EVENT_STAGE_COMPLETED)
            .Select(e => e.GetProperty("params"))
            .Select(p => (p.GetProperty("int_0").GetInt32(), p.GetProperty("int_1").GetInt32(), p.GetProperty("int_2").GetInt32()))
            .ToList();
        Assert.Equal([(0, 2, 55), (1, 9, -1)], completed);
    }
}
