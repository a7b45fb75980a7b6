namespace Bellows.Audio;

/// <summary>One note of a synth layer: when it starts, how long it is held and its pitch.</summary>
public sealed class SynthNote
{
    /// <summary>Start, in seconds, or in beats when the patch has a tempo.</summary>
    public float start;

    /// <summary>How long the note is held before its release, in seconds or beats.</summary>
    public float duration = 0.25f;

    /// <summary>A note name ("A4", "C#5", "Bb3") or a MIDI number ("69"); ignored when <see cref="hz"/> is set.</summary>
    public string note = "A4";

    /// <summary>The pitch in hertz, when above 0.</summary>
    public float hz;

    public float volume = 1f;

    public SynthNote() { }

    public SynthNote(float start, float duration, string note, float volume = 1f)
    {
        this.start = start;
        this.duration = duration;
        this.note = note;
        this.volume = volume;
    }

    public float Frequency => hz > 0f ? hz : SoundSynth.NoteToHz(note);
}
