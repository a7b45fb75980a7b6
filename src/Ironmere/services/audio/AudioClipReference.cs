using Bellows.Audio;

namespace VexaAudio;

/// <summary>A clip as the game plays it: the clip (may be left empty) and the volume it plays at.</summary>
[Serializable]
public class AudioClipReference
{
    public AudioClip? audioClip;
    public float volume = 1f;
}
