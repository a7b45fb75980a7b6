/*
 * Tests the widget that counts a shown number towards the bank's balance, with its sounds and
 * haptic taps. Load writes a small scene holding a bank and a widget, and tests then change the
 * balance and step the world one frame at a time. The constructor installs recording haptics and
 * long tally tones before any scene loads, and fixes the frame time so that one frame is one
 * counting step. That makes each shown number, sound and tap predictable.
 */
using System.Text.Json;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Bellows.Audio;
using Ironmere.Tests.Audio;
using Ironmere.Tests.Haptics;
using VexaAudio;
using VexaCore;
using VexaGameplay;
using VexaHaptics.Haptics;

namespace Ironmere.Tests.Economy;

public sealed class CoinWidgetTests : IDisposable
{
    // Exact in binary, and longer than the widget's step time, so every frame takes one step.
    private const float FRAME = 0.0625f;

    private readonly UpgradeFixture _fx = new(withPopUp: false);
    private readonly RecordingHaptics _haptics = new();
    /// <summary>
    /// Numbers the generated scenes, giving each Load its own file and scene name.
    /// </summary>
    private int _scenes;

    public CoinWidgetTests()
    {
        Lattice.Haptics.m_hapticsManager.Initialise(_haptics);
        // Tally sounds longer than any tally here, so a stop shows on the effects channel.
        var sounds = new TestAudioSetup();
        sounds.SoundList.CoinWidgetTallyUp = AudioRig.Ref(AudioRig.Tone("TallyUp", 10f));
        sounds.SoundList.CoinWidgetTallyDown = AudioRig.Ref(AudioRig.Tone("TallyDown", 10f));
        Lattice.Audio.m_audioManager.Initialise(sounds);
        // Keeps the arithmetic exact: four frames of 0.0625 s make the 0.25 s between taps.
        World.FrameTime = FRAME;
    }

    private RecordingAudioDevice Recorder => AudioSystem.For(World.World).recorder!;

    /// <summary>
    /// Counts starts of a clip by name, whether or not it is still sounding.
    /// </summary>
    private int Plays(string clip) => Recorder.Plays.Count(p => p.ClipName == clip);

    /// <summary>
    /// Looks at the whole effects channel, so it is also true while some other clip plays there.
    /// </summary>
    private static bool EffectsPlaying => Lattice.Audio.m_audioManager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).isPlaying;

    public void Dispose() => _fx.Dispose();

    private TestWorld World => _fx.Sdk.World;

    private static BaseBank Bank => BaseBank.Instance!;

    /// <summary>
    /// Looked up in the scene at each use, so it follows the latest Load.
    /// </summary>
    private static CoinWidget Widget => GameObject.Find("Canvas/Coins")!.GetComponent<CoinWidget>()!;

    private static string Shown => GameObject.Find("Canvas/Coins/Amount")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Writes the scene as JSON, loads it and steps once so the widget is ready. A null currency is
    /// serialised as JSON null, which differs from the empty string.
    /// </summary>
    private void Load(string? currency = "", int speed = 4, bool withText = true, float timeBetweenHaptics = 0.25f)
    {
        string textComponent = withText ? """, { "type": "Text" }""" : "";
        // With two dollar signs the values go in double braces, and the single braces stay plain
        // JSON.
        _fx.Write($"Scenes/Coins{_scenes}.scene.json", $$"""
            { "objects": [
              { "name": "Bank", "components": [ { "type": "LocalBank" } ] },
              { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ], "children": [
                { "name": "Coins",
                  "components": [ { "type": "RectTransform" },
                    { "type": "CoinWidget", "m_currencyID": {{JsonSerializer.Serialize(currency)}}, "m_currentMoney": "#Canvas/Coins/Amount",
                      "m_currencyPrefix": "$", "m_currencySuffix": " gold", "m_valueInterpSpeed": {{speed}},
                      "m_hapticsEnabled": true, "m_timeBetweenHaptics": {{timeBetweenHaptics}}, "m_hapticType": "LIGHT" } ],
                  "children": [ { "name": "Amount", "components": [ { "type": "RectTransform" }{{textComponent}} ] } ] } ] } ] }
            """);
        // The counter goes up only here, after the file was written under the same number.
        Assert.NotNull(World.LoadScene("Coins" + _scenes++));
        World.Step();
    }

    // Steps until the shown number reaches the target, returning the number after each frame.
    private List<long> TallyToTarget(int maxFrames = 100)
    {
        var seen = new List<long>();
        for (int i = 0; i < maxFrames && Widget.FollowValue != Widget.Value; i++)
        {
            World.Step();
            seen.Add(Widget.FollowValue);
        }
        Assert.Equal(Widget.Value, Widget.FollowValue);
        return seen;
    }

    [Fact]
    public void A_rise_from_0_to_100_closes_a_quarter_of_the_gap_a_step_and_ends_in_steps_of_one_with_light_taps()
    {
        Load();
        Assert.Equal("$0 gold", Shown);

        Bank.AddMoney(100);
        // Nothing moves or sounds until the next frame, so a change alone does not alter the
        // label.
        Assert.Equal("$0 gold", Shown);
        Assert.Equal(0, Plays("TallyUp"));
        World.Step();
        // The first step covers a quarter of the gap: 100 / 4 = 25.
        Assert.Equal((25L, 1, true), (Widget.FollowValue, Plays("TallyUp"), EffectsPlaying));
        var seen = TallyToTarget();

        // Each step adds the remaining gap divided by 4, rounded down but at least 1. From 25 the
        // gap is 75, so 18 gives 43; then 57 / 4 = 14 gives 57. At 97 the gap of 3 would round to
        // 0, so the minimum of 1 carries the count home.
        Assert.Equal([43, 57, 67, 75, 81, 85, 88, 91, 93, 94, 95, 96, 97, 98, 99, 100], seen);
        Assert.Equal("$100 gold", Shown);
        // One sound for the whole tally, stopped one step after the target is reached.
        Assert.Equal((1, 0, true), (Plays("TallyUp"), Plays("TallyDown"), EffectsPlaying));
        World.Step();
        Assert.False(EffectsPlaying);
        // A tap every quarter second of tallying: at steps 4, 8, 12 and 16.
        Assert.Equal(Enumerable.Repeat((int)HapticsManager.HapticType.LIGHT, 4), _haptics.Pulses.Select(p => p.Type));

        // Ten idle frames would be long enough for two more taps, so the count of 4 shows that
        // taps stop with the tally.
        World.Step(10);
        Assert.Equal("$100 gold", Shown);
        Assert.Equal(4, _haptics.Pulses.Count);
        Assert.Empty(World.LogCapture.Errors);
    }

    // Coins come in several times a second, each with a tally; the upgrade sound and the interface's
    // clicks play on the same channel and must not be cut at every tally's end.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_a_tally_leaves_the_other_sounds_of_the_effects_channel_playing(bool oneShot)
    {
        Load();
        var other = AudioRig.Ref(AudioRig.Tone("Anvil", 10f));
        var source = Lattice.Audio.m_audioManager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX);
        // The one-shot starts before the tally and sounds alongside it on the same source.
        if (oneShot) Vexa.PlayOneShotSFX(other, 1f, AudioManager.CHANNEL_SFX, 1f);
        // A gap of 2 takes two steps of one, so after a single frame the tally is still running
        // and the click can cut in.
        Bank.AddMoney(2);
        World.Step();
        Assert.Equal(1, Plays("TallyUp"));
        // A pop-up's click taking the channel over while the tally runs.
        if (!oneShot) Vexa.PlaySFX(other, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);

        TallyToTarget();
        // Goes past the frame in which a tally stops its sound, so a wrongful stop would have
        // happened by now.
        World.Step(3);
        Assert.Equal("$2 gold", Shown);
        if (oneShot) Assert.Equal(1, source.OneShotCount);
        else Assert.True(source.isPlaying && source.clip == other.audioClip, "the click plays on");

        // Alone on the channel, a tally's sound is stopped one step after its end.
        World.StepSeconds(11f);
        Bank.AddMoney(2);
        TallyToTarget();
        Assert.True(EffectsPlaying);
        World.Step();
        Assert.False(EffectsPlaying);
    }

    [Fact]
    public void A_second_change_during_a_tally_jumps_to_the_first_target_and_counts_on_from_there()
    {
        Load();
        Bank.AddMoney(100);
        World.Step(3);
        Assert.Equal(57, Widget.FollowValue);

        // Arrives at 57, in the middle of the first tally. The number snaps to the old target of
        // 100, and the next step adds a quarter of the new gap: 100 + 25 = 125.
        Bank.AddMoney(100);
        Assert.Equal("$100 gold", Shown);
        World.Step();
        Assert.Equal(125, Widget.FollowValue);
        Assert.Equal(200, TallyToTarget().Last());
        // The first tally never came to an end, so both rises share one sound.
        Assert.Equal(1, Plays("TallyUp"));

        // Down as well as up, once the last tally is over.
        World.Step();
        Bank.AddMoney(-200);
        World.Step();
        Assert.Equal(150, Widget.FollowValue);
        Assert.Equal(0, TallyToTarget().Last());
        Assert.Equal((1, 1), (Plays("TallyUp"), Plays("TallyDown")));
    }

    /// <summary>
    /// The currency has to match exactly. A widget with a null currency follows neither the empty
    /// currency nor gems.
    /// </summary>
    [Theory]
    [InlineData("", "gems", false)]
    [InlineData("gems", "", false)]
    [InlineData("gems", "gems", true)]
    [InlineData(null, "", false)]
    [InlineData(null, "gems", false)]
    public void Only_changes_of_the_widgets_own_currency_are_followed(string? widgetCurrency, string changedCurrency, bool follows)
    {
        Load(widgetCurrency);
        Bank.AddMoney(40, currencyID: changedCurrency);
        // 32 frames, while counting to 40 takes 14, so a widget that follows has arrived.
        World.StepSeconds(2f);
        Assert.Equal(follows ? "$40 gold" : "$0 gold", Shown);
        Assert.Equal(follows ? 40 : 0, Widget.Value);
    }

    /// <summary>
    /// At speed 1 the whole gap is one step; 0 and below must act the same and not divide by zero
    /// or count away from the target.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_speed_of_one_or_less_jumps_to_the_target_in_one_step(int speed)
    {
        Load(speed: speed);
        Bank.AddMoney(1234);
        World.Step();
        Assert.Equal("$1234 gold", Shown);
    }

    [Fact]
    public void Set_value_jumps_or_counts_from_the_previous_target()
    {
        Load();
        Widget.SetValue(80, animate: false);
        Assert.Equal("$80 gold", Shown);
        World.Step(3);
        Assert.Equal("$80 gold", Shown);

        // Counts on from 80, so the first step is 80 + 80 / 4 = 100.
        Widget.SetValue(160, animate: true);
        World.Step();
        Assert.Equal(100, Widget.FollowValue);
    }

    [Fact]
    public void Without_a_text_component_the_widget_still_follows_the_balance()
    {
        Load(withText: false);
        // Confirms that the scene really lacks the text, so the count below runs without a label
        // to write to.
        Assert.Null(Widget.TextComponent);
        Bank.AddMoney(100);
        Assert.Equal(100, TallyToTarget().Last());
        Assert.Empty(World.LogCapture.Errors);
    }

    [Fact]
    public void A_widget_switched_back_on_shows_the_balance_at_once()
    {
        Load();
        Bank.AddMoney(100);
        // Two steps bring the number to 43, so the widget is switched off in the middle of a
        // tally.
        World.Step(2);
        // Held across the switch, so nothing has to be looked up while the object is off.
        var widget = Widget;
        widget.gameObject.SetActive(false);
        // Changes the balance while the widget is off, so it has to read the bank again when it
        // comes back.
        Bank.AddMoney(50);
        widget.gameObject.SetActive(true);
        // No frame is stepped in between: switching on must itself set both the label and the
        // counting number to 150, without finishing the old tally.
        Assert.Equal(("$150 gold", 150L), (Shown, widget.FollowValue));
    }
}
