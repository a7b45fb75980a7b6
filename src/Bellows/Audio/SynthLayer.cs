namespace Bellows.Audio;

/// <summary>One voice of a synth patch: a waveform shaped by an envelope, playing its notes.</summary>
public sealed class SynthLayer
{
    public SynthWaveform waveform = SynthWaveform.Sine;

    /// <summary>Extra partials over the waveform: amplitudes of the 2nd, 3rd, … harmonic.</summary>
    public float[] harmonics = [];

    /// <summary>Seconds to full level.</summary>
    public float attack = 0.005f;

    /// <summary>Seconds from full level down to the sustain level.</summary>
    public float decay = 0.1f;

    /// <summary>The held level, 0..1; 0 makes a plucked or struck sound that dies away on its own.</summary>
    public float sustain = 0.7f;

    /// <summary>Seconds to silence after the note is let go.</summary>
    public float release = 0.1f;

    public float volume = 1f;

    /// <summary>Semitones the pitch has glided by at the end of the note (a rising coin, a falling blip).</summary>
    public float pitchSweep;

    /// <summary>Vibrato depth in semitones and rate in hertz.</summary>
    public float vibratoDepth;
    public float vibratoRate = 5f;

    /// <summary>A gentle one-pole low-pass cut-off in hertz; 0 leaves the sound as it is.</summary>
    public float lowPass;

    /// <summary>-1 (left) .. 1 (right), for stereo patches.</summary>
    public float pan;

    public List<SynthNote> notes = new();
}
