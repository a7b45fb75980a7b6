/*
 * Checks the settings pop-up and the sound toggle widget against a started game whose audio and
 * haptics managers are given test back ends. The managers are reached through the static Lattice,
 * so what a test sets there is what the pop-up reads and changes. Tests open the pop-up directly
 * or from a screen's control, press controls by their hierarchy path, and read the outcome from
 * animator states, knob positions, mixer snapshots and recorded clips. Opening plays a positive
 * click of its own, which is why the expected click lists begin with ButtonPositive.
 */
using Bellows;
using Bellows.Animation;
using Bellows.Audio;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaAudio;
using VexaCore;
using VexaCore.UI;
using VexaGameplay;
using VexaUserInterface;
using PopUps = Ironmere.Tests.Fixtures.ShippedGame.PopUps;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.UI;

/// <summary>The settings pop-up on its shipped template, over a test audio set-up and haptics back end.</summary>
public sealed class SettingsPopUpTests : IDisposable
{
    /// <summary>
    /// Horizontal anchored position of a switch's knob when on; off is the same distance to the
    /// other side, -56.
    /// </summary>
    private const float KNOB_ON = 56f;

    private readonly SdkFixture _sdk = ShippedGame.Start();
    private readonly TestAudio _audio = new();

    /// <summary>
    /// Field initialisers run before this body, so the game has been started by the time its
    /// managers are given their back ends here.
    /// </summary>
    public SettingsPopUpTests()
    {
        World.World.DisplayState.Resize(540, 960);
        Audio.m_audioManager.Initialise(_audio);
        Haptics(supported: true);
    }

    public void Dispose() => _sdk.Dispose();

    private TestWorld World => _sdk.World;

    private static AudioAccess Audio => Lattice.Audio;

    /// <summary>
    /// May be called again to replace the back end. A test that wants haptics unsupported does so
    /// before opening the pop-up, so that the row is set up from the new answer.
    /// </summary>
    private static void Haptics(bool supported) => Lattice.Haptics.m_hapticsManager.Initialise(new FakeHaptics(supported));

    // Every clip played, the automatic click of pressed controls included: the pop-up's controls make their own.
    private List<string> Clicks() => AudioSystem.For(World.World).recorder!.Plays.Select(p => p.ClipName).ToList();

    /// <summary>
    /// Two frames run before the pop-up is handed back, so the checks see it after start-up and not
    /// at the moment of creation.
    /// </summary>
    private PopUpSettings Open(Action? closed = null)
    {
        var popUp = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PATH, closed);
        Assert.NotNull(popUp);
        World.Step(2);
        return popUp;
    }

    private static GameObject Part(PopUpSettings popUp, string path) => popUp.transform.Find(path)!.gameObject;

    /// <summary>
    /// Single throws unless exactly one of the four names matches, so a switch in some other state
    /// fails the test here.
    /// </summary>
    private static string State(PopUpSettings popUp, string row)
    {
        var info = Part(popUp, $"Panel/{row}/Switch").GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
        return new[] { "On", "Off", "SlideOn", "SlideOff" }.Single(info.IsName);
    }

    private static float Knob(PopUpSettings popUp, string row)
        => ((RectTransform)Part(popUp, $"Panel/{row}/Switch/Knob").transform).anchoredPosition.X;

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void Opening_shows_each_switch_as_it_stands_and_the_haptics_row_only_where_supported(bool supported, bool effects, bool haptics)
    {
        Haptics(supported);
        // Only the off cases write a switch; the on cases rely on both starting on, and so check
        // that as well.
        if (!effects) Audio.SFXEnabled = false;
        if (!haptics) Lattice.Haptics.SetEnabled(false);

        var popUp = Open();

        // Expects the resting state and not SlideOn or SlideOff: a freshly opened pop-up shows its
        // switches in place, with the knob already at its end position.
        Assert.Equal(effects ? "On" : "Off", State(popUp, "Sound"));
        Assert.Equal(effects ? KNOB_ON : -KNOB_ON, Knob(popUp, "Sound"));
        Assert.Equal(supported, Part(popUp, "Panel/Haptics").activeSelf);
        if (supported) Assert.Equal(haptics ? "On" : "Off", State(popUp, "Haptics"));
        Assert.False(Part(popUp, "Panel/Feedback").activeSelf);
        Assert.False(Part(popUp, "Panel/Privacy Policy").activeSelf);
        Assert.Equal(["ButtonPositive"], Clicks());
        Assert.Empty(World.LogCapture.Errors);
    }

    [Fact]
    public void The_sound_switch_turns_effects_off_and_on_and_leaves_music_playing()
    {
        var popUp = Open();

        World.ClickUi(PopUps.Settings + "/Panel/Sound/Switch");
        Assert.False(Audio.SFXEnabled);
        Assert.True(Audio.MusicEnabled);
        // Music on with effects off selects the Music snapshot; turning effects back on returns
        // the mixer to All.
        Assert.Same(_audio.GetMusicSnapshot(), _audio.Mixer.currentSnapshot);
        Assert.Equal("SlideOff", State(popUp, "Sound"));
        // The slide must be over before the knob is compared, because the comparison has no
        // tolerance.
        World.StepSeconds(0.3f);
        Assert.Equal(-KNOB_ON, Knob(popUp, "Sound"));

        World.ClickUi(PopUps.Settings + "/Panel/Sound/Switch");
        Assert.True(Audio.SFXEnabled);
        Assert.Same(_audio.GetAllSnapshot(), _audio.Mixer.currentSnapshot);
        Assert.Equal("SlideOn", State(popUp, "Sound"));
        World.StepSeconds(0.3f);
        Assert.Equal(KNOB_ON, Knob(popUp, "Sound"));

        // The click comes after the switch: off is heard as the negative click, back on as the positive.
        Assert.Equal(["ButtonPositive", "ButtonNegative", "ButtonPositive"], Clicks());
    }

    [Fact]
    public void The_haptics_switch_flips_the_saved_switch_and_slides()
    {
        var popUp = Open();

        World.ClickUi(PopUps.Settings + "/Panel/Haptics/Switch");
        Assert.False(Lattice.Haptics.GetEnabled());
        Assert.Equal("SlideOff", State(popUp, "Haptics"));
        World.ClickUi(PopUps.Settings + "/Panel/Haptics/Switch");
        Assert.True(Lattice.Haptics.GetEnabled());
        Assert.Equal("SlideOn", State(popUp, "Haptics"));

        // The haptics switch must leave the effects switch alone, even though both rows make the
        // same clicks.
        Assert.True(Audio.SFXEnabled);
        Assert.Equal(["ButtonPositive", "ButtonNegative", "ButtonPositive"], Clicks());
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, true, "ButtonNegative")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false, "ButtonPositive")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false, "ButtonPositive")]
    public void The_feedback_button_says_when_there_is_no_connection_and_sends_nothing(NetworkReachability reachability, bool info, string click)
    {
        var popUp = Open();
        // Set after the pop-up is open, so the case passes only if the connection is looked up
        // when the button is pressed.
        World.World.ApplicationState.Reachability = reachability;

        // The Feedback row is hidden, as the opening test shows, so the handler is called directly
        // instead of through a click.
        popUp.OnEmailPressed();
        World.Step();

        var shown = EngineObject.FindObjectOfType<PopUpInfo>();
        // The info pop-up must be there exactly when the case expects it. With a connection its
        // absence and the positive click are what is checked.
        Assert.Equal(info, shown is not null);
        if (shown is not null) Assert.Equal(PopUpInfo.STANDARD_BODY_TEXT, shown.BodyText);
        Assert.Equal(["ButtonPositive", click], Clicks());
        Assert.False(popUp.IsClosed);
    }

    [Fact]
    public void The_close_control_removes_the_pop_up_once_and_clicks_negative()
    {
        // A count and not a flag, so that a callback run twice is noticed.
        int closed = 0;
        var popUp = Open(() => closed++);

        World.ClickUi(PopUps.Settings + "/Panel/Close");

        Assert.True(popUp.IsDestroyed);
        Assert.Equal(1, closed);
        Assert.Equal(["ButtonPositive", "ButtonNegative"], Clicks());
    }

    [Fact]
    public void The_settings_control_of_the_start_and_game_screens_opens_the_pop_up_which_takes_the_presses_until_it_is_closed()
    {
        Assert.NotNull(World.LoadScene("Forge"));
        World.Step(3);

        World.ClickUi(Screens.Start + "/Settings");
        var popUp = EngineObject.FindObjectOfType<PopUpSettings>();
        Assert.NotNull(popUp);
        // Play lies under the pop-up; the start screen staying current shows that the press did
        // not get through.
        World.ClickUi(Screens.Start + "/Play");
        Assert.IsType<StartScreen>(VexaUserInterface.ScreenManager.Instance!.GetCurrentScreen());

        World.ClickUi(PopUps.Settings + "/Panel/Close");
        // Clips from outside the button set are filtered out, as the loaded scene may play others.
        // AutoButton is kept in, so the list also proves that the blocked press on Play made no
        // click.
        Assert.Equal(["ButtonPositive", "ButtonNegative"], Clicks().Where(c => c.StartsWith("Button", StringComparison.Ordinal) || c == "AutoButton"));
        // Other controls still click by themselves.
        World.ClickUi(Screens.Start + "/Play");
        Assert.IsType<GameScreen>(VexaUserInterface.ScreenManager.Instance!.GetCurrentScreen());
        Assert.Equal("AutoButton", Clicks().Last(c => c.StartsWith("Button", StringComparison.Ordinal) || c == "AutoButton"));

        World.ClickUi(Screens.Game + "/Settings");
        // Opening the pop-up a second time, now from the game screen, shows that closing the first
        // one left nothing in the way.
        Assert.NotNull(EngineObject.FindObjectOfType<PopUpSettings>());
        World.ClickUi(PopUps.Settings + "/Panel/Close");
        Assert.Null(EngineObject.FindObjectOfType<PopUpSettings>());
        Assert.Empty(World.LogCapture.Errors);
    }

    /// <summary>
    /// Width over height is 0.5625, 1.78, 1.78 and 0.45, so the rule is tried on tall and wide
    /// windows and at two sizes of the same wide shape.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1600)]
    public void Pop_ups_are_drawn_at_the_screens_scale_whatever_the_window_s_shape(int width, int height)
    {
        World.World.DisplayState.Resize(width, height);
        Assert.NotNull(World.LoadScene("Forge"));
        World.Step(3);
        World.ClickUi(Screens.Start + "/Settings");
        var popUp = EngineObject.FindObjectOfType<PopUpSettings>()!;

        // The templates are laid out in screen units doubled, so the pop-up canvas must scale by half the
        // screens' factor; otherwise a wide window shows pop-ups far larger than the screen they cover.
        float screens = GameObject.Find("Canvas")!.GetComponent<Canvas>()!.scaleFactor;
        float popUps = popUp.GetComponentInParent<Canvas>()!.scaleFactor;
        Assert.Equal(screens / 2f, popUps, 4);
    }

    /// <summary>
    /// The expected result is the opposite of the music switch, whatever effects were. In the first
    /// case music is on and effects are off, and one press turns both off; in the third both are on
    /// and the result is the same.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void The_sound_switch_widget_sets_music_and_effects_together_from_the_music_switch(bool music, bool effects, bool after)
    {
        Audio.MusicEnabled = music;
        Audio.SFXEnabled = effects;
        // Disposed when the method ends, which is before the fixture itself is disposed.
        using var content = new AuthoredContent();
        var go = content.Place("Sound Toggle", """
            { "components": [ { "type": "SoundToggleWidget", "m_on": "#Sound Toggle/On", "m_off": "#Sound Toggle/Off" } ],
              "children": [ { "name": "On" }, { "name": "Off" } ] }
            """);
        var widget = go.GetComponent<SoundToggleWidget>()!;
        var on = go.transform.Find("On")!.gameObject;
        var off = go.transform.Find("Off")!.gameObject;
        World.Step();
        // Before any press the two objects follow music alone: in the first case "On" is shown
        // although effects are off.
        Assert.Equal((music, !music), (on.activeSelf, off.activeSelf));

        widget.OnMusicTooglePressed();
        Assert.Equal((after, after), (Audio.MusicEnabled, Audio.SFXEnabled));
        Assert.Equal((after, !after), (on.activeSelf, off.activeSelf));
        Assert.Same(after ? _audio.GetAllSnapshot() : _audio.GetNoneSnapshot(), _audio.Mixer.currentSnapshot);

        // From here the two switches agree, so a second press flips both together.
        widget.OnMusicTooglePressed();
        Assert.Equal((!after, !after), (Audio.MusicEnabled, Audio.SFXEnabled));
        Assert.Equal((!after, after), (on.activeSelf, off.activeSelf));
    }

    /// <summary>
    /// Only answers whether haptics are supported; triggers are swallowed, so tests judge haptics
    /// by the saved switch.
    /// </summary>
    private sealed class FakeHaptics(bool supported) : HapticsBase
    {
        public override bool IsSupported() => supported;

        public override void Trigger(int type) { }
    }

    /// <summary>The usual mixer and a sound list whose clicks are short clips named after their entry.</summary>
    private sealed class TestAudio : AudioManager.IDelegate
    {
        public readonly AudioMixer Mixer = AudioMixer.CreateDefault();
        private readonly AudioSoundList _list = new()
        {
            ButtonPositive = Clip("ButtonPositive"),
            ButtonNegative = Clip("ButtonNegative"),
            AutoButton = Clip("AutoButton"),
        };

        /// <summary>
        /// 441 samples at 44100 a second make a mono clip of 10 ms. The name is what Clicks
        /// reports, so it must equal the text the tests compare with.
        /// </summary>
        private static AudioClipReference Clip(string name) => new() { audioClip = AudioClip.Create(name, 441, 1, 44100) };

        public AudioMixer? GetAudioMixer() => Mixer;
        /// <summary>
        /// Snapshots are looked up by name on each call. The Same checks in the tests rely on the
        /// mixer returning the same object for a name each time.
        /// </summary>
        public AudioMixerSnapshot? GetAllSnapshot() => Mixer.FindSnapshot("All");
        public AudioMixerSnapshot? GetNoneSnapshot() => Mixer.FindSnapshot("None");
        public AudioMixerSnapshot? GetMusicSnapshot() => Mixer.FindSnapshot("Music");
        public AudioMixerSnapshot? GetSFXSnapshot() => Mixer.FindSnapshot("SFX");
        public AudioSoundList? GetAudioSoundList() => _list;
    }
}
