using Bellows;
using VexaAudio;

/// <summary>
/// Plays an authored one-shot on the effects channel when a control or an animation event calls
/// <see cref="Play"/> or <see cref="PlayRandom"/>; no code calls it.
/// </summary>
public class PlayOneShotAudio : Behaviour
{
    [SerializeField] private AudioClipReference? m_audio = null;
    [SerializeField] private AudioClipReference?[] m_audioArray = [];

    public void Play() => Vexa.PlayOneShotSFX(m_audio, 1f, AudioManager.CHANNEL_SFX, 1f);

    public void PlayRandom() => Vexa.PlayRandomOneShotSFX(m_audioArray, 1f, AudioManager.CHANNEL_SFX, 1f);
}
