namespace Bellows.Audio;

/// <summary>The oscillator of a synth layer. The pitched shapes are built from a few partials, so they stay soft.</summary>
public enum SynthWaveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    /// <summary>White noise, softened by the layer's low-pass; the note's pitch does not apply.</summary>
    Noise,
}
