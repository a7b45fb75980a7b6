/*
 * Plays the shipped forge with a recording audio device and checks which clips start, when, and
 * whether they can be heard. LoadForge brings a test to the running game screen; gameplay events
 * then add smiths and ingots without the buy buttons, and stepping the world lets the line work.
 * Two questions are kept apart throughout: the recorder's list of plays tells that a sound was
 * started, while its gain tells whether it is audible.
 */
using Bellows;
using Bellows.Audio;
using Bellows.Testing;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaAudio;
using VexaCore;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.Audio;

/// <summary>The forge's music and line sounds on the shipped Forge scene and its first stage.</summary>
public sealed class ForgeSoundsTests : IDisposable
{
    private readonly SdkFixture _sdk = ShippedGame.Start();

    public void Dispose() => _sdk.Dispose();

    private TestWorld World => _sdk.World;

    private RecordingAudioDevice Recorder => AudioSystem.For(World.World).recorder!;

    /// <summary>
    /// Counts starts since the world began, not sounds still ringing.
    /// </summary>
    private int Count(string clip) => Recorder.Plays.Count(p => p.ClipName == clip);

    private void LoadForge()
    {
        // The screen size is set before the scene loads, and a few frames pass before the press so
        // that the start screen is up to receive it.
        World.World.DisplayState.Resize(540, 960);
        Assert.NotNull(World.LoadScene("Forge"));
        World.Step(3);
        World.ClickUi(Screens.Start + "/Play");
    }

    private void StepUntil(Func<bool> done, float seconds, string what)
    {
        // Rounds up to whole frames: 0.9 s at a frame time of 0.25 s gives 4. The condition is
        // tested before each step, so one that already holds costs no time, and again after the
        // last, so that frame counts too.
        int frames = (int)MathF.Ceiling(seconds / World.FrameTime);
        for (int i = 0; i < frames && !done(); i++) World.Step();
        Assert.True(done(), $"{what} did not happen within {seconds} s");
    }

    [Fact]
    public void The_music_bed_starts_with_the_forge_loops_on_the_music_channel_and_runs_on_when_the_scene_comes_back()
    {
        LoadForge();
        string music = Lattice.Audio.AudioSoundList!.MusicMain!.audioClip!.name;
        var play = Assert.Single(Recorder.Plays, p => p.ClipName == music);
        Assert.True(play.Loop);
        var source = Lattice.Audio.GetChannel(AudioManager.CHANNEL_MUSIC).GetAudioSource()!;
        Assert.True(source.isPlaying);
        Assert.True(Recorder.GainOf(music) > 0f);

        // Loading the scene a second time must neither restart the track nor add a second one,
        // hence still a single start on record.
        Assert.NotNull(World.LoadScene("Forge"));
        World.Step(3);
        Assert.Single(Recorder.Plays, p => p.ClipName == music);
        Assert.True(source.isPlaying);

        // With the music switched off it keeps its place, unheard.
        Lattice.Audio.MusicEnabled = false;
        World.Step();
        Assert.Equal(0f, Recorder.GainOf(music));
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Strikes_coins_the_reveal_and_the_cheer_each_play_their_clip_on_the_effects_channel()
    {
        LoadForge();
        var revealed = new List<IngotController>();
        // Subscribed before the ingot is sent, so the list holds every reveal that the later count
        // is compared with.
        GameplayEvents.WeaponUgradeStart += revealed.Add;
        for (int i = 0; i < 5; i++) GameplayEvents.SendAddBlacksmith();
        GameplayEvents.SendAddIngot();

        StepUntil(() => Count("Forge-Strike") > 0, 30f, "a strike");
        var strike = Recorder.Plays.First(p => p.ClipName == "Forge-Strike");
        Assert.InRange(strike.Pitch, 0.96f, 1.04f);
        Assert.True(strike.Volume > 0f);
        // Strikes come from a source of their own, not the effects channel's, yet share its mixer
        // group. Stopping the channel thus leaves them ringing, while the effects switch still
        // silences them.
        var line = GameObject.Find("Forge Sounds")!.GetComponent<AudioSource>()!;
        Assert.True(line.OneShotCount > 0);
        Assert.Same(Lattice.Audio.GetChannel(AudioManager.CHANNEL_SFX).GetAudioMixerGroup(), line.outputAudioMixerGroup);

        // The cheer comes after the blows and the reveal, so by then the other sounds have had
        // their turn and the totals can be compared.
        StepUntil(() => Count("Forge-Cheer") > 0, 40f, "the soldier's cheer");
        var stats = ForgeStats.Current!;
        // One strike sound per landed blow; the pay of blows chimes only now and then.
        Assert.Equal(stats.Hits, Count("Forge-Strike"));
        Assert.InRange(Count("Forge-CoinSoft"), 1, stats.Hits);
        Assert.Equal(revealed.Count, Count("Forge-Reveal"));
        Assert.Equal(stats.WeaponsRevealed, Count("Forge-Coins"));
        Assert.Equal(1, Count("Forge-Cheer"));
        Assert.Empty(World.LogCapture.Errors);
    }

    [Fact]
    public void A_strike_rings_out_though_the_coin_widget_stops_the_effects_channel_after_the_tally_of_its_pay()
    {
        LoadForge();
        for (int i = 0; i < 5; i++) GameplayEvents.SendAddBlacksmith();
        GameplayEvents.SendAddIngot();
        StepUntil(() => Count("Forge-Strike") > 0, 30f, "a strike");
        var strike = Recorder.Plays.First(p => p.ClipName == "Forge-Strike");

        // The blow's pay is counted up and the effects channel stopped well within the strike's ring.
        World.StepSeconds(0.25f);
        var tally = Recorder.Plays.Last(p => p.ClipName.StartsWith("Tally", StringComparison.Ordinal));
        Assert.True(tally.Time >= strike.Time);
        Assert.False(Lattice.Audio.GetChannel(AudioManager.CHANNEL_SFX).GetAudioSource()!.isPlaying);
        // Asked by handle, not by clip name, because a later strike of the same clip would hide
        // that this one was cut.
        Assert.True(Recorder.IsLive(strike.Handle), "the strike was cut short");
        Assert.True(Recorder.GainOf(strike.Handle) > 0f);
    }

    [Fact]
    public void A_hit_coin_chimes_at_most_once_in_its_interval_however_many_blows_land()
    {
        LoadForge();
        for (int i = 0; i < 5; i++) GameplayEvents.SendAddBlacksmith();
        // Six ingots 1.5 s apart and 10 s more give the five smiths 19 s of work, enough for blows
        // to crowd together.
        for (int i = 0; i < 6; i++)
        {
            GameplayEvents.SendAddIngot();
            World.StepSeconds(1.5f);
        }
        World.StepSeconds(10f);

        var coins = Recorder.Plays.Where(p => p.ClipName == "Forge-CoinSoft").Select(p => p.Time).ToArray();
        // More hits than chimes proves that some were held back; without it the spacing check
        // could pass on a line too slow to need the limit.
        Assert.True(ForgeStats.Current!.Hits > coins.Length, $"{ForgeStats.Current.Hits} hits, {coins.Length} coins");
        for (int i = 1; i < coins.Length; i++) Assert.True(coins[i] - coins[i - 1] >= 0.44, $"coins {coins[i - 1]} and {coins[i]}");
    }

    [Fact]
    public void A_line_with_nothing_to_work_on_plays_nothing()
    {
        LoadForge();
        for (int i = 0; i < 5; i++) GameplayEvents.SendAddBlacksmith();
        // Whatever the hiring itself sounds has 3 s to start before the baseline is taken. The
        // looping music adds no new starts, so the whole list can be compared.
        World.StepSeconds(3f);
        int before = Recorder.Plays.Count;
        World.StepSeconds(10f);
        Assert.Equal(before, Recorder.Plays.Count);
    }

    [Fact]
    public void With_effects_off_the_line_still_plays_its_sounds_but_they_are_not_heard()
    {
        LoadForge();
        Lattice.Audio.SFXEnabled = false;
        for (int i = 0; i < 5; i++) GameplayEvents.SendAddBlacksmith();
        GameplayEvents.SendAddIngot();
        // The strike must still be recorded, unlike the click of a control, which is not started
        // at all while effects are off; what changes here is the gain.
        StepUntil(() => Count("Forge-Strike") > 0, 30f, "a strike");
        World.Step();
        Assert.Equal(0f, Recorder.GainOf("Forge-Strike"));
    }
}
