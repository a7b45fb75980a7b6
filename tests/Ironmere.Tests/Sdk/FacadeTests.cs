/*
 * Checks the static Vexa facade: ads, text formatting, play counts, the reward offer event,
 * connectivity and the information pop-up. The SdkFixture of each test sets up the hub that the
 * facade forwards to and the world it runs in. Its Restart begins another run on the same saves,
 * and quitting its world sends what is still open.
 */
using System.Text.Json;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using VexaCore;
using VexaCore.UI;

namespace Ironmere.Tests.Sdk;

public sealed class FacadeTests : IDisposable
{
    private readonly SdkFixture _sdk = new();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void ShowRewardAd_calls_success_before_returning_and_never_fail()
    {
        var calls = new List<string>();
        // A missing success callback is allowed and must not turn into a call to fail.
        Vexa.ShowRewardAd("shop", null, () => calls.Add("fail"));
        Assert.Empty(calls);

        Vexa.ShowRewardAd("shop", () => calls.Add("success"), () => calls.Add("fail"));
        // The list is checked with no frame stepped in between, so the callback has to run inside
        // the call itself.
        Assert.Equal(["success"], calls);

        Vexa.ShowInterstitialAd("level_end", () => calls.Add("finished"));
        Vexa.ShowInterstitialAd("level_end");
        Assert.Equal(["success", "finished"], calls);
    }

    /// <summary>
    /// Text that cannot be formatted, through a broken brace or too few arguments, comes back as
    /// the key itself instead of throwing. With an empty argument list the placeholder also stays
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData("Level {0}", new object[] { 5 }, "Level 5")]
    [InlineData("Level {0}", new object[0], "Level {0}")]
    [InlineData("{1} of {0}", new object[] { 2, 1.5 }, "1.5 of 2")]
    [InlineData("Broken {0", new object[] { 5 }, "Broken {0")]
    [InlineData("Needs two {0} {1}", new object[] { 5 }, "Needs two {0} {1}")]
    public void GetLocalisedText_formats_its_arguments_into_the_key(string key, object[] args, string expected)
        => Assert.Equal(expected, Vexa.GetLocalisedText(key, args));

    [Fact]
    public void GetLocalisedText_without_arguments_returns_the_key()
        => Assert.Equal("Level {0}", Vexa.GetLocalisedText("Level {0}"));

    [Fact]
    public void RecordNewPlay_counts_plays_across_runs()
    {
        Vexa.RecordNewPlay();
        Vexa.RecordNewPlay();
        // Two plays before the restart and one after make 3 only if the count is saved and loaded
        // again.
        _sdk.Restart();
        Vexa.RecordNewPlay();
        Assert.Equal(3, Lattice.Core.m_useStatsManager.PlayCount);
    }

    [Fact]
    public void Reward_offers_join_one_event_that_is_sent_when_the_game_quits()
    {
        Vexa.IncreaseRewardAdOfferedCount();
        Vexa.IncreaseRewardAdOfferedCount();
        _sdk.World.World.Quit();

        // Both offers share one line, with the count raised to 2, and the quit is what sends it.
        var line = Assert.Single(File.ReadAllLines(_sdk.AnalyticsPath));
        var e = JsonDocument.Parse(line).RootElement;
        Assert.Equal("reward_ad_offered", e.GetProperty("event").GetString());
        Assert.Equal(2, e.GetProperty("offered_count").GetInt32());
    }

    [Fact]
    public void Airplane_mode_follows_reachability_and_play_is_always_allowed()
    {
        Assert.False(Vexa.IsInAirplaneMode());
        _sdk.World.World.ApplicationState.Reachability = NetworkReachability.NotReachable;
        Assert.True(Vexa.IsInAirplaneMode());
        // Still offline at this point, so being unreachable does not stop play.
        Assert.True(Vexa.CheckCanPlay());
    }

    [Fact]
    public void The_information_pop_up_shows_above_the_screens_and_calls_back_once_when_closed()
    {
        _sdk.World.World.DisplayState.Resize(540, 960);
        var screens = new GameObject("Screens", typeof(RectTransform), typeof(Canvas));
        // The pop-up's canvas has to sort above this 10, or the screens would cover it.
        screens.GetComponent<Canvas>()!.sortingOrder = 10;
        int closed = 0;

        Vexa.ShowPopUpInfo(() => closed++, "Offline!");
        var popUp = EngineObject.FindObjectOfType<PopUpInfo>()!;
        Assert.Equal("Offline!", popUp.BodyText);
        Assert.True(popUp.GetComponentInParent<Canvas>()!.sortingOrder > 10);

        _sdk.World.Step();
        _sdk.World.ClickUi("PopUpCanvas/PopUpInfo/Panel/CloseButton");
        Assert.Equal(1, closed);
        Assert.Null(EngineObject.FindObjectOfType<PopUpInfo>());
        // The test still holds the closed pop-up; closing it again must not call back a second
        // time.
        popUp.Close();
        Assert.Equal(1, closed);

        // Neither a callback nor a text is required; the standard body text fills in.
        Vexa.ShowPopUpInfo(null);
        Assert.Equal(PopUpInfo.STANDARD_BODY_TEXT, EngineObject.FindObjectOfType<PopUpInfo>()!.BodyText);
    }

    [Fact]
    public void The_hub_refuses_use_before_the_start_up_of_a_new_run()
    {
        // This world begins a new run without the SDK's start-up, although the fixture's hub was
        // set up before it. The facade must refuse rather than go on with the earlier hub, and its
        // message names what has to run first.
        using var bare = new TestWorld();
        var e = Assert.Throws<InvalidOperationException>(() => Vexa.GetInt("current_xp", 0));
        Assert.Contains("LatticeStartup", e.Message);
    }
}
