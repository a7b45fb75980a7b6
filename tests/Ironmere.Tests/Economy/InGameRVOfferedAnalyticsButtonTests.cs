/*
 * Checks the analytics component that opens one event on a button's first frame and sends it when
 * the button is destroyed or the run ends. Each test builds a bare button, steps the world to open
 * the event, and reads back the JSON lines in the analytics file. Clicks only change what the
 * event will say, not when it goes.
 */
using System.Text.Json;
using Bellows;
using Bellows.UI;
using Ironmere.Tests.Sdk;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

public sealed class InGameRVOfferedAnalyticsButtonTests : IDisposable
{
    private readonly SdkFixture _sdk = new();

    public void Dispose() => _sdk.Dispose();

    private List<JsonElement> Offers()
    {
        // Flushing first puts sent events on disk; a missing file means nothing has been written
        // yet.
        Lattice.Analytics.Flush();
        if (!File.Exists(_sdk.AnalyticsPath)) return [];
        return File.ReadAllLines(_sdk.AnalyticsPath)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == InGameRVOfferedAnalyticsButton.EVENT_NAME)
            .ToList();
    }

    private static (Button, InGameRVOfferedAnalyticsButton) OfferButton()
    {
        var go = new GameObject("Offer", typeof(RectTransform));
        var button = go.AddComponent<Button>();
        var offer = go.AddComponent<InGameRVOfferedAnalyticsButton>();
        return (button, offer);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void One_report_goes_when_the_button_goes_saying_whether_it_was_clicked(int clicks, bool accepted)
    {
        var (button, offer) = OfferButton();
        _sdk.World.Step();
        // Reward and location are set after the event has opened and must still reach the report.
        offer.SetOfferReward("coins_x2");
        offer.SetAdLocation("offline_earnings");
        for (int i = 0; i < clicks; i++) button.onClick.Invoke();
        // Clicking sends nothing by itself: the event stays open until the object goes.
        Assert.Empty(Offers());
        Assert.Equal(1, Lattice.Analytics.OpenEventCount);

        EngineObject.Destroy(button.gameObject);
        _sdk.World.Step();

        // Three clicks still make one report, with bool_0 true just as for one click.
        var sent = Assert.Single(Offers());
        Assert.Equal(InGameRVOfferedAnalyticsButton.EVENT_NAME, sent.GetProperty("join_key").GetString());
        var p = sent.GetProperty("params");
        Assert.Equal("coins_x2", p.GetProperty("string_0").GetString());
        Assert.Equal("offline_earnings", p.GetProperty("string_1").GetString());
        Assert.Equal(accepted, p.GetProperty("bool_0").GetBoolean());
        Assert.Equal(0, Lattice.Analytics.OpenEventCount);
        Assert.Empty(_sdk.World.LogCapture.Errors);
    }

    [Fact]
    public void A_button_gone_before_its_first_frame_opened_nothing_and_sends_nothing()
    {
        var (button, _) = OfferButton();
        // Destroyed before any frame has run, so there is no open event to close.
        EngineObject.Destroy(button.gameObject);
        _sdk.World.Step();

        Assert.Empty(Offers());
        Assert.Equal(0, Lattice.Analytics.OpenEventCount);
        Assert.DoesNotContain(_sdk.World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_offer_still_up_at_quit_is_reported_in_the_saved_file()
    {
        OfferButton();
        _sdk.World.Step();

        // Nothing destroys the button by hand here; ending the run has to send the open event.
        _sdk.Restart();

        Assert.Single(Offers());
    }
}
