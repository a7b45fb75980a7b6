namespace Bellows.Audio;

/// <summary>
/// A sound described by its layers and notes, rendered to PCM when loaded. The authored form of
/// every shipped sound, and how content adds more without any audio file.
/// </summary>
public sealed class SynthPatch
{
    public int sampleRate = AudioClip.DefaultFrequency;

    public bool stereo;

    /// <summary>Seconds (or beats with a tempo); 0 ends the clip when the last note has died away.</summary>
    public float length;

    /// <summary>A loop: tails past the end wrap round to the start, so the seam is not heard.</summary>
    public bool loop;

    /// <summary>Beats per minute; above 0, note starts, durations and the length count beats.</summary>
    public float tempo;

    public float gain = 1f;

    /// <summary>Seed of the noise, so a patch always renders the same samples.</summary>
    public int seed = 1;

    public List<SynthLayer> layers = new();
}
