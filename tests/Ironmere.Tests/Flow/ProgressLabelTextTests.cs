using System.Globalization;
using System.Reflection;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.UI;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.Flow;

/// <summary>
/// The progress label formats into a buffer it keeps, with arguments it keeps: its text must be what
/// formatting the same numbers afresh gives, for the shipped format and for formats with widths,
/// number formats and more text than the buffer first holds.
/// </summary>
public sealed class ProgressLabelTextTests : GameFlow
{
    private static readonly FieldInfo FormatField = typeof(ProgressLabel).GetField("m_format", BindingFlags.Instance | BindingFlags.NonPublic)!;

    [Theory]
    [InlineData(null)]
    [InlineData("{3,4}|{0,-3}|{1:D3}|{2:X}")]
    [InlineData("Level {0} of the long campaign across the northern ridge, stage {1} of {2}, with {3} soldiers still waiting for a blade")]
    public void The_label_reads_as_the_numbers_formatted_afresh(string? format)
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        var label = GameObject.Find(Screens.Game)!.GetComponentInChildren<ProgressLabel>(includeInactive: true)!;
        if (format is not null) FormatField.SetValue(label, format);

        var column = EngineObject.FindObjectOfType<SoldierManager>()!;
        int waiting = column.Soldiers.Count;
        // Two numbers moved since the label last wrote: the next frame rewrites it.
        StartAt(Progress.GetCurrentLevel() + 2, Progress.GetCurrentStage());
        World.Step();
        Assert.Equal(Expected(label, waiting), label.GetComponent<Text>()!.text);

        StartAt(Progress.GetCurrentLevel() + 10, Progress.GetCurrentStage());
        World.Step();
        Assert.Equal(Expected(label, column.Soldiers.Count), label.GetComponent<Text>()!.text);
    }

    private static string Expected(ProgressLabel label, int waiting)
        => string.Format(CultureInfo.InvariantCulture, (string)FormatField.GetValue(label)!, Progress.GetCurrentLevel() + 1, Progress.GetCurrentStage() + 1,
            LevelManager.Instance!.CurrentLevelSize(), waiting);
}
