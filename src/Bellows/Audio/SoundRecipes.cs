/*
 * Turns a sound's name into a newly built SynthPatch. Find scans the recipe table and calls the
 * matching method, which describes its sound as layers of notes through the small helpers below.
 * The one-shot effects list their notes directly, while the two music loops pass chords and bass
 * notes to ChordLoop, which lays them out bar by bar. Nothing is synthesized here and no patch is
 * kept between calls.
 */
namespace Bellows.Audio;

/// <summary>The built-in sounds as synth patches. Soft shapes and short envelopes keep them pleasant on repeat.</summary>
internal static class SoundRecipes
{
    /// <summary>
    /// Holds methods rather than finished patches, so a patch is built only when asked for. A new
    /// sound needs a row here as well as its method, or neither Names nor Find will know it.
    /// </summary>
    private static readonly (string Name, Func<SynthPatch> Make)[] s_recipes =
    [
        ("Click", Click),
        ("Positive", Positive),
        ("Negative", Negative),
        ("Coin", Coin),
        ("Hammer", Hammer),
        ("Reveal", Reveal),
        ("Cheer", Cheer),
        ("Upgrade", Upgrade),
        ("Talk", Talk),
        ("Record", Record),
        ("Unlock", Unlock),
        ("Reward", Reward),
        ("TallyUp", TallyUp),
        ("TallyDown", TallyDown),
        ("Music", Music),
        ("MusicMenu", MusicMenu),
    ];

    /// <summary>
    /// Must stay below the table: static fields initialize in textual order, so above it this would
    /// read a null table and the type would fail to initialize.
    /// </summary>
    public static readonly string[] Names = s_recipes.Select(r => r.Name).ToArray();

    /// <summary>
    /// Builds a new patch on each call, so changing one result does not affect the next. Returns
    /// null when no row matches.
    /// </summary>
    public static SynthPatch? Find(string name)
    {
        foreach (var (n, make) in s_recipes)
        {
            // Case is ignored, so "tallyup" finds "TallyUp"; two rows differing only in case would
            // leave the second unreachable.
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return make();
        }
        return null;
    }

    /// <summary>
    /// Shorthand for layers that need only a waveform, envelope, volume and notes. Layers that also
    /// set a filter, harmonics, vibrato, sweep or pan use an initializer instead.
    /// </summary>
    private static SynthLayer Layer(SynthWaveform wave, float attack, float decay, float sustain, float release, float volume, params SynthNote[] notes)
        => new() { waveform = wave, attack = attack, decay = decay, sustain = sustain, release = release, volume = volume, notes = notes.ToList() };

    private static SynthNote N(float start, float duration, string note, float volume = 1f) => new(start, duration, note, volume);

    /// <summary>
    /// The constructor wants a note name, so "A4" fills that place while hz carries the frequency
    /// itself, for pitches given as numbers, such as the partials of Hammer.
    /// </summary>
    private static SynthNote Hz(float start, float duration, float hz, float volume = 1f) => new(start, duration, "A4", volume) { hz = hz };

    private static SynthPatch Click() => new()
    {
        layers =
        [
            Layer(SynthWaveform.Sine, 0.001f, 0.02f, 0f, 0.02f, 0.7f, Hz(0f, 0.01f, 1750f)),
            new SynthLayer { waveform = SynthWaveform.Noise, attack = 0.0005f, decay = 0.008f, sustain = 0f, release = 0.01f, volume = 0.25f, lowPass = 4000f, notes = [N(0f, 0.004f, "A4")] },
        ],
    };

    /// <summary>
    /// Rises from E5 to A5, with a gap of 0.01 between the notes; Negative makes the opposite move,
    /// falling from A4 to E4.
    /// </summary>
    private static SynthPatch Positive() => new()
    {
        layers = [new SynthLayer { waveform = SynthWaveform.Triangle, attack = 0.003f, decay = 0.08f, sustain = 0.3f, release = 0.08f, volume = 0.6f, harmonics = [0.15f], notes = [N(0f, 0.06f, "E5"), N(0.07f, 0.1f, "A5")] }],
    };

    private static SynthPatch Negative() => new()
    {
        layers = [new SynthLayer { waveform = SynthWaveform.Triangle, attack = 0.003f, decay = 0.1f, sustain = 0.3f, release = 0.1f, volume = 0.55f, lowPass = 2500f, notes = [N(0f, 0.07f, "A4"), N(0.08f, 0.12f, "E4")] }],
    };

    /// <summary>
    /// The second square note starts just as the first ends, at 0.06, and the sine an octave above
    /// it starts there too. Move these times together or the chime splits.
    /// </summary>
    private static SynthPatch Coin() => new()
    {
        layers =
        [
            new SynthLayer { waveform = SynthWaveform.Square, attack = 0.002f, decay = 0.15f, sustain = 0.25f, release = 0.15f, volume = 0.35f, lowPass = 5000f, notes = [N(0f, 0.06f, "B5"), N(0.06f, 0.22f, "E6")] },
            Layer(SynthWaveform.Sine, 0.002f, 0.3f, 0f, 0.2f, 0.25f, N(0.06f, 0.2f, "E7")),
        ],
    };

    // A struck bar: inharmonic partials that ring down at different rates, over a short burst of noise.
    private static SynthPatch Hammer() => new()
    {
        layers =
        [
            new SynthLayer { waveform = SynthWaveform.Noise, attack = 0.0005f, decay = 0.025f, sustain = 0f, release = 0.04f, volume = 0.6f, lowPass = 3200f, notes = [N(0f, 0.02f, "A4")] },
            Layer(SynthWaveform.Sine, 0.001f, 0.5f, 0f, 0.3f, 0.45f, Hz(0f, 0.35f, 523f)),
            Layer(SynthWaveform.Sine, 0.001f, 0.3f, 0f, 0.2f, 0.3f, Hz(0f, 0.25f, 1442f)),
            Layer(SynthWaveform.Sine, 0.001f, 0.15f, 0f, 0.12f, 0.18f, Hz(0f, 0.15f, 2816f)),
            Layer(SynthWaveform.Sine, 0.002f, 0.2f, 0f, 0.1f, 0.35f, Hz(0f, 0.1f, 130f)),
        ],
    };

    /// <summary>
    /// Starts are 0.09 apart but notes last 0.1, so each runs slightly into the next. The G6
    /// shimmer enters with the final C6 at 0.27.
    /// </summary>
    private static SynthPatch Reveal() => new()
    {
        layers =
        [
            new SynthLayer { waveform = SynthWaveform.Sine, attack = 0.004f, decay = 0.3f, sustain = 0.2f, release = 0.35f, volume = 0.45f, harmonics = [0.3f, 0.1f], notes = [N(0f, 0.1f, "C5"), N(0.09f, 0.1f, "E5"), N(0.18f, 0.1f, "G5"), N(0.27f, 0.45f, "C6")] },
            new SynthLayer { waveform = SynthWaveform.Sine, attack = 0.01f, decay = 0.4f, sustain = 0f, release = 0.3f, volume = 0.2f, vibratoDepth = 0.1f, vibratoRate = 7f, notes = [N(0.27f, 0.5f, "G6")] },
        ],
    };

    // A crowd: a swell of filtered noise with a bright major chord on top.
    private static SynthPatch Cheer() => new()
    {
        layers =
        [
            new SynthLayer { waveform = SynthWaveform.Noise, attack = 0.25f, decay = 0.6f, sustain = 0.5f, release = 0.6f, volume = 0.45f, lowPass = 1400f, notes = [N(0f, 0.9f, "A4")] },
            new SynthLayer { waveform = SynthWaveform.Triangle, attack = 0.02f, decay = 0.4f, sustain = 0.4f, release = 0.4f, volume = 0.3f, vibratoDepth = 0.15f, vibratoRate = 6f, notes = [N(0.05f, 0.7f, "C5"), N(0.05f, 0.7f, "E5"), N(0.05f, 0.7f, "G5"), N(0.2f, 0.6f, "C6", 0.7f)] },
        ],
    };

    /// <summary>
    /// The high G6 enters at 0.15, just before the swept note ends at 0.16, so no gap opens between
    /// them.
    /// </summary>
    private static SynthPatch Upgrade() => new()
    {
        layers =
        [
            new SynthLayer { waveform = SynthWaveform.Triangle, attack = 0.003f, decay = 0.15f, sustain = 0.4f, release = 0.1f, volume = 0.45f, pitchSweep = 12f, notes = [N(0f, 0.16f, "G4")] },
            Layer(SynthWaveform.Sine, 0.003f, 0.35f, 0f, 0.3f, 0.35f, N(0.15f, 0.25f, "G6")),
        ],
    };

    /// <summary>
    /// Uneven note lengths and gaps of 0.03, 0.02 and 0.03 keep this from sounding like a steady
    /// tune.
    /// </summary>
    private static SynthPatch Talk() => new()
    {
        layers = [new SynthLayer { waveform = SynthWaveform.Square, attack = 0.004f, decay = 0.05f, sustain = 0.6f, release = 0.03f, volume = 0.3f, lowPass = 1800f, vibratoDepth = 0.3f, vibratoRate = 11f, notes = [N(0f, 0.05f, "D5"), N(0.08f, 0.04f, "F5"), N(0.14f, 0.06f, "C5"), N(0.23f, 0.05f, "E5")] }],
    };

    /// <summary>
    /// Three rising notes lead to G5 at 0.36, where the sine layer adds C5 and E5 for the same 0.5,
    /// making a full C major chord.
    /// </summary>
    private static SynthPatch Record() => new()
    {
        layers =
        [
            new SynthLayer { waveform = SynthWaveform.Triangle, attack = 0.005f, decay = 0.2f, sustain = 0.5f, release = 0.3f, volume = 0.45f, harmonics = [0.2f], notes = [N(0f, 0.1f, "G4"), N(0.12f, 0.1f, "C5"), N(0.24f, 0.1f, "E5"), N(0.36f, 0.5f, "G5")] },
            Layer(SynthWaveform.Sine, 0.01f, 0.4f, 0.3f, 0.4f, 0.25f, N(0.36f, 0.5f, "C5"), N(0.36f, 0.5f, "E5")),
        ],
    };

    private static SynthPatch Unlock() => new()
    {
        layers =
        [
            new SynthLayer { waveform = SynthWaveform.Noise, attack = 0.0005f, decay = 0.01f, sustain = 0f, release = 0.02f, volume = 0.3f, lowPass = 6000f, notes = [N(0f, 0.005f, "A4")] },
            new SynthLayer { waveform = SynthWaveform.Sine, attack = 0.002f, decay = 0.4f, sustain = 0f, release = 0.3f, volume = 0.4f, harmonics = [0f, 0.2f], notes = [N(0.05f, 0.2f, "A5"), N(0.15f, 0.35f, "E6")] },
        ],
    };

    /// <summary>
    /// Each note starts 0.06 after the last and lasts 0.08, so neighbours overlap by 0.02 until C7
    /// is held.
    /// </summary>
    private static SynthPatch Reward() => new()
    {
        layers = [new SynthLayer { waveform = SynthWaveform.Sine, attack = 0.003f, decay = 0.35f, sustain = 0.1f, release = 0.3f, volume = 0.4f, harmonics = [0.35f, 0.15f], notes = [N(0f, 0.08f, "C6"), N(0.06f, 0.08f, "E6"), N(0.12f, 0.08f, "G6"), N(0.18f, 0.3f, "C7")] }],
    };

    /// <summary>
    /// Pairs with TallyDown, which starts lower and has the same sweep with its sign reversed.
    /// </summary>
    private static SynthPatch TallyUp() => new()
    {
        layers = [new SynthLayer { waveform = SynthWaveform.Triangle, attack = 0.001f, decay = 0.04f, sustain = 0f, release = 0.03f, volume = 0.45f, pitchSweep = 3f, notes = [N(0f, 0.03f, "E6")] }],
    };

    private static SynthPatch TallyDown() => new()
    {
        layers = [new SynthLayer { waveform = SynthWaveform.Triangle, attack = 0.001f, decay = 0.05f, sustain = 0f, release = 0.03f, volume = 0.45f, pitchSweep = -3f, notes = [N(0f, 0.035f, "A5")] }],
    };

    // Four bars of I–V–vi–IV: soft pads, a plucked arpeggio and a round bass, made to loop without a seam.
    private static SynthPatch Music() => ChordLoop(
        tempo: 104f,
        chords: [["C4", "E4", "G4"], ["G3", "B3", "D4"], ["A3", "C4", "E4"], ["F3", "A3", "C4"]],
        bass: ["C2", "G2", "A2", "F2"],
        arpeggio: true);

    // The same idea slower and sparser, in a minor key, for menus.
    private static SynthPatch MusicMenu() => ChordLoop(
        tempo: 80f,
        chords: [["A3", "C4", "E4"], ["F3", "A3", "C4"], ["C4", "E4", "G4"], ["G3", "B3", "D4"]],
        bass: ["A2", "F2", "C2", "G2"],
        arpeggio: false);

    /// <summary>
    /// Times are in beats, four to a bar, with one chord per bar. Each chord needs at least three
    /// notes, and bass at least as many entries as chords, or indexing throws.
    /// </summary>
    private static SynthPatch ChordLoop(float tempo, string[][] chords, string[] bass, bool arpeggio)
    {
        // The four layers start without notes; the loop below fills their lists.
        var pad = new SynthLayer { waveform = SynthWaveform.Sine, attack = 0.35f, decay = 1f, sustain = 0.75f, release = 0.9f, volume = 0.16f, harmonics = [0.3f, 0.12f], vibratoDepth = 0.05f, vibratoRate = 4.5f, lowPass = 2200f };
        var low = new SynthLayer { waveform = SynthWaveform.Sine, attack = 0.01f, decay = 0.5f, sustain = 0.5f, release = 0.25f, volume = 0.35f, harmonics = [0.35f, 0.1f] };
        var pluck = new SynthLayer { waveform = SynthWaveform.Triangle, attack = 0.003f, decay = 0.25f, sustain = 0f, release = 0.2f, volume = 0.12f, lowPass = 3000f, pan = 0.3f };
        // Pluck and bell sit on opposite sides, but a patch uses just one of them; the other stays
        // empty and is left out at the end.
        var bell = new SynthLayer { waveform = SynthWaveform.Sine, attack = 0.004f, decay = 0.8f, sustain = 0f, release = 0.6f, volume = 0.1f, harmonics = [0f, 0.25f], pan = -0.3f };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float at = bar * 4f;
            // Pads last 3.6 of the 4 beats, so the last of four bars ends at 15.6, inside the
            // 16-beat loop.
            foreach (var n in chords[bar]) pad.notes.Add(N(at, 3.6f, n));
            low.notes.Add(N(at, 1.4f, bass[bar]));
            low.notes.Add(N(at + 2f, 1.4f, bass[bar], 0.8f));
            if (arpeggio)
            {
                // Eight half-beat steps fill the bar while the chord repeats every three: C4, E4,
                // G4 gives C5 E5 G5 C5 E5 G5 C5 E5, and the next bar starts again from its first
                // note.
                for (int step = 0; step < 8; step++)
                {
                    var note = chords[bar][step % 3];
                    // Even steps fall on the beat and play at full volume, those between at 0.7.
                    pluck.notes.Add(N(at + step * 0.5f, 0.3f, Octave(note, 1), step % 2 == 0 ? 1f : 0.7f));
                }
            }
            else
            {
                // Bells fall on beats 1 and 3, between the bass notes on 0 and 2.
                bell.notes.Add(N(at + 1f, 0.6f, Octave(chords[bar][2], 1)));
                bell.notes.Add(N(at + 3f, 0.6f, Octave(chords[bar][0], 1), 0.7f));
            }
        }
        // The length must stay a whole number of bars matching the notes above, or the loop would
        // jump out of time when it wraps.
        return new SynthPatch
        {
            sampleRate = 22050,
            stereo = true,
            tempo = tempo,
            length = chords.Length * 4f,
            loop = true,
            layers = arpeggio ? [pad, low, pluck] : [pad, low, bell],
        };
    }

    /// <summary>
    /// Reads the last character as a one-digit octave and keeps what precedes it, so "C4" raised by
    /// 1 becomes "C5". Names passed in must end in such a digit.
    /// </summary>
    private static string Octave(string note, int up)
    {
        int digits = note.Length - 1;
        return note[..digits] + (note[digits] - '0' + up).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
