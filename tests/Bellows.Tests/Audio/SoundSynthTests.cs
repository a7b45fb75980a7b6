using Bellows.Audio;

namespace Bellows.Tests.Audio;

public sealed class SoundSynthTests : IDisposable
{
    private readonly ScratchContent _content = new("bellows-synth");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Built from SoundSynth.RecipeNames, so a recipe added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Recipes => new(SoundSynth.RecipeNames);

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_renders_a_sound_that_is_neither_silent_nor_clipped(string recipe)
    {
        var clip = SoundSynth.Create(recipe);
        var samples = clip.Samples.ToArray();
        Assert.Equal(recipe, clip.name);
        Assert.InRange(clip.length, 0.02f, 12f);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        float peak = samples.Max(MathF.Abs);
        // The lower bound catches a recipe that renders near silence, the upper one keeps headroom
        // below full scale at 1.
        Assert.InRange(peak, 0.05f, 0.9f);
    }

    [Fact]
    public void The_music_bed_loops_without_a_seam()
    {
        var clip = SoundSynth.Create("Music");
        // 16 beats at 104 beats a minute last 16 * 60 / 104 = 9.23 s. A tail added after the last
        // beat would make the clip longer and fail here.
        Assert.Equal(16 * 60f / 104f, clip.length, 2);
        Assert.Equal(2, clip.channels);
        var s = clip.Samples;
        // The tails wrap round to the start, so going from the last frame to the first is no bigger a
        // step than the sound takes anywhere else: no click at the seam.
        float largestStep = 0f;
        // Stereo samples are interleaved, so i - 2 is the same channel one frame earlier; starting
        // at 0 and stepping by 2 follows the first channel only.
        for (int i = 2; i < s.Length; i += 2) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 2]));
        Assert.True(MathF.Abs(s[0] - s[^2]) <= largestStep, $"seam step {MathF.Abs(s[0] - s[^2])} > {largestStep}");
        // Without this a bed that faded to silence at both ends would pass the seam check
        // trivially.
        Assert.True(MathF.Abs(s[^2]) > 0.001f, "the loop should still sound at its end");
    }

    [Fact]
    public void A_patch_in_beats_follows_its_tempo_and_ends_when_the_last_note_dies_away()
    {
        var patch = new SynthPatch
        {
            sampleRate = 8000,
            tempo = 120f,
            layers = [new SynthLayer { release = 0.5f, notes = [new SynthNote(0f, 1f, "A4"), new SynthNote(2f, 1f, "E5")] }],
        };
        var clip = SoundSynth.Render(patch);
        // At 120 beats a minute a beat is 0.5 s. The last note starts at beat 2 and lasts 1 beat,
        // so it ends at 1.5 s, and the 0.5 s release brings the clip to 2 s.
        Assert.Equal(2f, clip.length, 2);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(0f, clip.Samples[^1], 3);
    }

    [Fact]
    public void An_authored_patch_knows_its_size_at_load_and_renders_the_same_sound_on_first_read()
    {
        var patch = new SynthPatch
        {
            sampleRate = 11025,
            stereo = true,
            seed = 3,
            layers =
            [
                new SynthLayer { waveform = SynthWaveform.Triangle, harmonics = [0.2f], decay = 0.2f, sustain = 0.3f, release = 0.1f, notes = [new SynthNote(0f, 0.3f, "C5")] },
                new SynthLayer { waveform = SynthWaveform.Noise, lowPass = 2000f, release = 0.05f, notes = [new SynthNote(0.1f, 0.05f, "A4")] },
                new SynthLayer { vibratoDepth = 0.5f, pitchSweep = -2f, notes = [new SynthNote(-0.05f, 0.2f, "E5")] },
            ],
        };
        var rendered = SoundSynth.Render(patch);
        // The same patch as a content author writes it.
        _content.Write("Resources/Sounds/Patch.json", """
            { "$type": "AudioClip", "synth": {
                "sampleRate": 11025, "stereo": true, "seed": 3,
                "layers": [
                  { "waveform": "Triangle", "harmonics": [0.2], "decay": 0.2, "sustain": 0.3, "release": 0.1,
                    "notes": [ { "start": 0, "duration": 0.3, "note": "C5" } ] },
                  { "waveform": "Noise", "lowPass": 2000, "release": 0.05, "notes": [ { "start": 0.1, "duration": 0.05, "note": "A4" } ] },
                  { "vibratoDepth": 0.5, "pitchSweep": -2, "notes": [ { "start": -0.05, "duration": 0.2, "note": "E5" } ] } ] } }
            """);
        using var world = _content.CreateWorld();
        var clip = Resources.Load<AudioClip>("Sounds/Patch")!;
        Assert.NotNull(clip);
        int version = clip.Version;

        Assert.False(clip.IsRendered);
        Assert.Equal(rendered.samples, clip.samples);
        Assert.Equal(rendered.length, clip.length);
        Assert.Equal(2, clip.channels);
        Assert.Equal(11025, clip.frequency);
        Assert.Equal(rendered.Samples.ToArray(), clip.Samples.ToArray());
        Assert.True(clip.IsRendered);
        // A device that uploaded by version does not take the first read for a change.
        Assert.Equal(version, clip.Version);
    }

    [Fact]
    public void A_recipe_that_does_not_exist_is_refused_when_the_clip_loads()
    {
        _content.Write("Resources/Sounds/Kazoo.json", """{ "$type": "AudioClip", "recipe": "Kazoo" }""");
        using var world = _content.CreateWorld();
        Assert.Null(Resources.Load<AudioClip>("Sounds/Kazoo"));
        var error = Assert.Single(world.LogCapture.Errors);
        Assert.Contains("AudioClip.OnLoaded threw InvalidOperationException: no sound recipe 'Kazoo'", error.Message);
    }

    /// <summary>
    /// The rows cover letter case, sharps, flats, a negative octave and a bare note number. A-1
    /// lies five octaves below A4, so 440 / 32 = 13.75 Hz, and 69 is the MIDI number of A4.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("a4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#4", 277.183f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("A-1", 13.75f)]
    [InlineData("69", 440f)]
    public void Note_names_give_their_pitch(string note, float hz) => Assert.Equal(hz, SoundSynth.NoteToHz(note), 2);

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    public void A_bad_note_name_is_refused(string note) => Assert.Throws<FormatException>(() => SoundSynth.NoteToHz(note));

    [Fact]
    public void Clip_data_copies_in_and_out_at_a_frame_offset()
    {
        var clip = AudioClip.Create("Stereo", 4, 2, 8000);
        // Offsets count frames, not samples: frame 2 of a two-channel clip is sample 4, so the
        // clip now holds 0, 0, 0, 0, 1, 2, 3, 4. Reading six samples from frame 1 starts at sample
        // 2.
        Assert.True(clip.SetData([1f, 2f, 3f, 4f], 2));
        var read = new float[6];
        Assert.True(clip.GetData(read, 1));
        Assert.Equal([0f, 0f, 1f, 2f, 3f, 4f], read);
        // Frame 5 lies past the 4 frames of the clip, which gives false rather than an exception.
        Assert.False(clip.GetData(read, 5));
        Assert.Equal(0.0005f, clip.length, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("Bad", 1, 3, 8000));
    }
}
