using Bellows;
using Bellows.Audio;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaCore;
using VexaCore.Utils;
using VexaGameplay;
using VexaUserInterface;
using PopUps = Ironmere.Tests.Fixtures.ShippedGame.PopUps;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.Economy;

/// <summary>The away clock as the shipped forge scene switches it on, across a quit and a start on the same save folder.</summary>
public sealed class OfflineEarningsOnShippedContentTests : IDisposable
{

    private readonly SdkFixture _sdk = ShippedGame.Start();
    private long _nowSeconds = 1_800_000_000;

    public void Dispose() => _sdk.Dispose();

    private TestWorld World => _sdk.World;

    private static BaseBank Bank => BaseBank.Instance ?? throw new Xunit.Sdk.XunitException("no bank");

    private void LoadForge(Action? beforeTheFirstFrame = null)
    {
        TimeUtils.SetEpochClock(() => _nowSeconds * 1000);
        World.World.DisplayState.Resize(540, 960);
        Assert.NotNull(World.LoadScene("Forge"));
        beforeTheFirstFrame?.Invoke();
        World.Step(3);
    }

    [Fact]
    public void The_forge_switches_the_clock_on_after_the_game_manager_and_a_start_two_minutes_after_a_quit_pays_over_the_start_screen()
    {
        // A level bought in an earlier run: the game manager's reset runs before the registration, so it stays.
        Vexa.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, 3, ProjectUpgrades.OFFLINE_EARNINGS);
        // Registered as the scene wakes, so a button showing the upgrade finds it from its first frame.
        LoadForge(() => Assert.Equal(3, UpgradeManager.Instance!.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS)));

        var upgrades = UpgradeManager.Instance!;
        Assert.True(upgrades.IsRegistered(ProjectUpgrades.UPGRADE_BLACKSMITHS));
        Assert.Equal(3, upgrades.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS));
        Assert.Equal(25f, upgrades.GetValue(ProjectUpgrades.OFFLINE_EARNINGS));
        Assert.Equal("Offline earnings", upgrades.GetName(ProjectUpgrades.OFFLINE_EARNINGS));
        Assert.False(upgrades.IsAtLevelCap(ProjectUpgrades.OFFLINE_EARNINGS));
        // The first start has no stamp: nothing is offered.
        Assert.False(OfflineEarningsPopUp.IsShowing());
        World.Step(60);

        _sdk.Restart();
        _nowSeconds += 120;
        LoadForge();

        var popUp = Assert.Single(EngineObject.FindObjectsOfType<OfflineEarningsPopUp>());
        Assert.Equal(50, popUp.Amount);
        Assert.Equal("$50", GameObject.Find(PopUps.OfflineEarnings + "/Panel/Amount")!.GetComponent<Text>()!.text);
        Assert.NotNull(GameObject.Find(Screens.Start));
        Assert.Null(GameObject.Find(PopUps.OfflineEarnings + "/Panel/Rewards/Double"));
        Assert.Null(GameObject.Find(PopUps.OfflineEarnings + "/Panel/Rewards/Triple"));

        // The pop-up's canvas is above the screens: the tap lands on its button, not on the start screen.
        long before = Bank.Money();
        string positive = Lattice.Audio.AudioSoundList!.ButtonPositive!.audioClip!.name;
        var recorder = AudioSystem.For(World.World).recorder!;
        World.ClickUi(PopUps.OfflineEarnings + "/Panel/Rewards/Collect");
        World.Step();
        Assert.Equal(before + 50, Bank.Money());
        Assert.Null(GameObject.Find(PopUps.OfflineEarnings));
        Assert.Single(recorder.Plays, p => p.ClipName == positive);

        World.ClickUi(Screens.Start + "/Play");
        Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }
}
