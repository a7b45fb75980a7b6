namespace Bellows.Audio;

/// <summary>
/// Renders synth patches to clips, and knows the engine's built-in recipes (clicks, coins, clangs,
/// cheers, music beds) that a game's sounds can be made of, so nothing binary ships.
/// </summary>
public static class SoundSynth
{
    private const float Headroom = 0.89f;
    private const int MaxPartials = 12;

    /// <summary>The recipe names, as content writes them in "recipe" or reaches them under "Builtin/Audio/".</summary>
    public static IReadOnlyList<string> RecipeNames => SoundRecipes.Names;

    /// <summary>A fresh patch for a recipe (case is ignored), or null.</summary>
    public static SynthPatch? FindRecipe(string name) => SoundRecipes.Find(name);

    /// <summary>A recipe as a clip named after it; its samples are rendered when first needed.</summary>
    public static AudioClip Create(string recipe)
    {
        var patch = FindRecipe(recipe) ?? throw new ArgumentException($"no sound recipe '{recipe}'", nameof(recipe));
        return AudioClip.FromPatch(recipe, patch);
    }

    /// <summary>The pitch of a note name ("A4" = 440 Hz, "C#5", "Eb3") or of a MIDI number written as text.</summary>
    public static float NoteToHz(string note)
    {
        if (string.IsNullOrWhiteSpace(note)) throw new FormatException("a note needs a name like \"A4\"");
        note = note.Trim();
        if (float.TryParse(note, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var midi))
            return MidiToHz(midi);
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note name"),
        };
        int i = 1;
        for (; i < note.Length && (note[i] == '#' || note[i] == 'b'); i++) semitone += note[i] == '#' ? 1 : -1;
        if (!int.TryParse(note.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave))
            throw new FormatException($"'{note}' needs an octave number, like \"A4\"");
        return MidiToHz((octave + 1) * 12 + semitone);
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>The size of what a patch renders to (frames, channels, sample rate), without rendering it.</summary>
    public static (int Frames, int Channels, int Rate) Measure(SynthPatch patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        if (patch.sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(patch), patch.sampleRate, "a sample rate of at least 8000 Hz");
        float beat = patch.tempo > 0f ? 60f / patch.tempo : 1f;
        float seconds = patch.length * beat;
        if (seconds <= 0f)
        {
            foreach (var layer in patch.layers)
            {
                foreach (var n in layer.notes) seconds = MathF.Max(seconds, (n.start + n.duration) * beat + MathF.Max(0f, layer.release));
            }
        }
        return (Math.Max(1, (int)MathF.Ceiling(seconds * patch.sampleRate)), patch.stereo ? 2 : 1, patch.sampleRate);
    }

    /// <summary>Renders a patch. The result is scaled down only if it would clip.</summary>
    public static AudioClip Render(SynthPatch patch)
    {
        var (frames, channels, rate) = Measure(patch);
        float beat = patch.tempo > 0f ? 60f / patch.tempo : 1f;
        var data = new float[frames * channels];
        uint noise = (uint)(patch.seed == 0 ? 1 : patch.seed) * 2654435761u;

        foreach (var layer in patch.layers)
        {
            float left = channels == 2 ? MathF.Sqrt(0.5f * (1f - Math.Clamp(layer.pan, -1f, 1f))) : 1f;
            float right = channels == 2 ? MathF.Sqrt(0.5f * (1f + Math.Clamp(layer.pan, -1f, 1f))) : 0f;
            foreach (var note in layer.notes)
            {
                RenderNote(layer, note, beat, rate, data, channels, frames, patch.loop, left, right, ref noise);
            }
        }

        float peak = 0f;
        foreach (var s in data) peak = MathF.Max(peak, MathF.Abs(s * patch.gain));
        float scale = patch.gain * (peak > Headroom ? Headroom / peak : 1f);
        if (scale != 1f) for (int i = 0; i < data.Length; i++) data[i] *= scale;
        return AudioClip.FromSamples("", data, channels, rate);
    }

    private static void RenderNote(SynthLayer layer, SynthNote note, float beat, int rate, float[] data, int channels, int frames,
        bool loop, float left, float right, ref uint noise)
    {
        float hold = MathF.Max(0f, note.duration * beat);
        float release = MathF.Max(0.001f, layer.release);
        int first = (int)MathF.Round(note.start * beat * rate);
        int count = (int)MathF.Ceiling((hold + release) * rate);
        float baseHz = layer.waveform == SynthWaveform.Noise ? 0f : note.Frequency;
        float level = layer.volume * note.volume;
        float nyquist = rate * 0.5f;
        float cutoff = layer.lowPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(layer.lowPass, nyquist) / rate) : 1f;
        float filtered = 0f;
        double phase = 0.0;
        Span<float> partials = stackalloc float[MaxPartials];
        int partialCount = Partials(layer, partials);
        // A steady pitch (no glide, no vibrato) is worked out once rather than at every sample.
        bool steady = layer.pitchSweep == 0f && layer.vibratoDepth == 0f;
        float hz = baseHz;
        int audible = Audible(partialCount, hz, nyquist);

        var envelope = new NoteEnvelope(layer, hold, release, rate);
        for (int k = 0; k < count; k++)
        {
            // The envelope steps through every sample of the note, heard or not, since it runs on from the last one.
            float t = k / (float)rate;
            float env = envelope.Next(t);
            int at = first + k;
            if (at < 0) continue;
            if (at >= frames)
            {
                if (!loop) break;
                at %= frames;
            }
            if (env <= 0f && t > hold) break;

            float sample;
            if (layer.waveform == SynthWaveform.Noise)
            {
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                sample = (noise / (float)uint.MaxValue) * 2f - 1f;
            }
            else
            {
                if (!steady)
                {
                    float progress = hold + release > 0f ? t / (hold + release) : 0f;
                    float semis = layer.pitchSweep * progress + layer.vibratoDepth * MathF.Sin(2f * MathF.PI * layer.vibratoRate * t);
                    hz = baseHz * MathF.Pow(2f, semis / 12f);
                    audible = Audible(partialCount, hz, nyquist);
                }
                phase += hz / rate;
                if (phase > 1e6) phase -= Math.Floor(phase);
                float angle = (float)(2.0 * Math.PI * (phase - Math.Floor(phase)));
                // sin((p + 1)a) by the recurrence sin((n + 1)a) = 2 cos(a) sin(na) - sin((n - 1)a): one sine and
                // one cosine per sample, whatever the number of partials.
                var (sin1, cos1) = MathF.SinCos(angle);
                float twoCos = 2f * cos1;
                float previous = 0f, current = sin1;
                sample = 0f;
                for (int p = 0; p < audible; p++)
                {
                    sample += partials[p] * current;
                    float next = twoCos * current - previous;
                    previous = current;
                    current = next;
                }
            }
            filtered += cutoff * (sample - filtered);
            float v = filtered * env * level;
            if (channels == 1) data[at] += v;
            else
            {
                data[at * 2] += v * left;
                data[at * 2 + 1] += v * right;
            }
        }
    }

    // How many partials lie below the Nyquist frequency; the ones above would fold back as noise.
    private static int Audible(int partialCount, float hz, float nyquist)
    {
        int n = 0;
        while (n < partialCount && hz * (n + 1) < nyquist) n++;
        return n;
    }

    // The waveform's own partials (a few, so the shapes are rounded rather than buzzy) plus the layer's extra harmonics.
    private static int Partials(SynthLayer layer, Span<float> partials)
    {
        partials.Clear();
        int count = 1;
        switch (layer.waveform)
        {
            case SynthWaveform.Sine:
                partials[0] = 1f;
                break;
            case SynthWaveform.Triangle:
                for (int n = 1; n <= 7; n += 2) partials[n - 1] = ((n / 2) % 2 == 0 ? 1f : -1f) * 8f / (MathF.PI * MathF.PI * n * n);
                count = 7;
                break;
            case SynthWaveform.Square:
                for (int n = 1; n <= 9; n += 2) partials[n - 1] = 4f / (MathF.PI * n) * 0.6f;
                count = 9;
                break;
            case SynthWaveform.Saw:
                for (int n = 1; n <= 8; n++) partials[n - 1] = 2f / (MathF.PI * n) * 0.6f;
                count = 8;
                break;
        }
        var extra = layer.harmonics ?? [];
        for (int h = 0; h < extra.Length && h + 1 < partials.Length; h++) partials[h + 1] += extra[h];
        return Math.Max(count, Math.Min(extra.Length + 1, partials.Length));
    }

    /// <summary>
    /// A note's level over time, one sample after the other: a linear rise over the attack, an exponential
    /// fall towards the sustain level while held (as struck things do; it is close to the sustain level
    /// after the decay time), then a quadratic fade over the release. The fall is a running product, not
    /// an exponential per sample.
    /// </summary>
    private struct NoteEnvelope
    {
        private readonly float _attack;
        private readonly float _decay;
        private readonly float _sustain;
        private readonly float _hold;
        private readonly float _release;
        private readonly float _atRelease;
        private readonly double _decayStep;
        private double _decayTerm;
        private bool _decaying;

        public NoteEnvelope(SynthLayer layer, float hold, float release, int rate)
        {
            _attack = MathF.Max(0.0005f, layer.attack);
            _decay = MathF.Max(0.0005f, layer.decay);
            _sustain = Math.Clamp(layer.sustain, 0f, 1f);
            _hold = hold;
            _release = release;
            _atRelease = hold < _attack ? hold / _attack : _sustain + (1f - _sustain) * MathF.Exp(-(hold - _attack) * 5f / _decay);
            _decayStep = Math.Exp(-5.0 / (_decay * rate));
            _decayTerm = 1.0;
            _decaying = false;
        }

        public float Next(float t)
        {
            if (t > _hold)
            {
                float r = (t - _hold) / _release;
                return r >= 1f ? 0f : _atRelease * (1f - r) * (1f - r);
            }
            if (t < _attack) return t / _attack;
            if (_decaying) _decayTerm *= _decayStep;
            else
            {
                _decaying = true;
                _decayTerm = Math.Exp(-(t - _attack) * 5.0 / _decay);
            }
            return _sustain + (1f - _sustain) * (float)_decayTerm;
        }
    }
}
