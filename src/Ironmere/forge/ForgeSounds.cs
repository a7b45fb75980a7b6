using Bellows;
using Bellows.Audio;
using VexaAudio;
using VexaCore;

namespace Ironmere.Gameplay;

/// <summary>
/// The forge line's sounds, as one-shots: the strike of every landed blow, a soft
/// coin for the pay of hits (no more often than <see cref="m_hitCoinInterval"/>, since several smiths
/// strike each second), the reveal of a weapon, its pay, and the cheer of the soldier who takes it.
/// Each plays at a slightly different pitch so repeats do not sound stamped out.
/// They play through a source of the line's own, routed to the effects channel's mixer group so the
/// effects switch silences them: the coin widget stops the effects channel's source one step after every
/// tally (each paid hit starts one), which would cut every strike's ring off after a tenth of a second.
/// </summary>
public class ForgeSounds : Behaviour
{
    [SerializeField] private AudioClipReference? m_strike = null;
    [SerializeField] private AudioClipReference? m_hitCoins = null;
    [SerializeField] private AudioClipReference? m_weaponCoins = null;
    [SerializeField] private AudioClipReference? m_reveal = null;
    [SerializeField] private AudioClipReference? m_cheer = null;
    /// <summary>How far either way a sound's pitch may stray from 1.</summary>
    [SerializeField] private float m_pitchSpread = 0.04f;
    /// <summary>The shortest time between two hit coins, in seconds of real time.</summary>
    [SerializeField] private float m_hitCoinInterval = 0.45f;

    private ForgeCues? m_cues;
    private Action<IngotController>? m_onStrike;
    private Action<SoldierController>? m_onCheer;
    private Action<IngotController>? m_onRevealStart;
    private Action<string, int>? m_onRevealReached;
    private float m_lastHitCoins = float.NegativeInfinity;
    private AudioSource? m_source;

    protected override void OnEnable()
    {
        m_cues = ForgeCues.ForCurrent;
        if (m_cues is not null)
        {
            m_cues.Strike += m_onStrike ??= OnStrike;
            m_cues.Cheer += m_onCheer ??= OnCheer;
        }
        GameplayEvents.WeaponUgradeStart += m_onRevealStart ??= OnRevealStart;
        GameplayEvents.RevealPositionReached += m_onRevealReached ??= OnRevealReached;
    }

    protected override void OnDisable()
    {
        if (m_cues is not null)
        {
            m_cues.Strike -= m_onStrike;
            m_cues.Cheer -= m_onCheer;
            m_cues = null;
        }
        GameplayEvents.WeaponUgradeStart -= m_onRevealStart;
        GameplayEvents.RevealPositionReached -= m_onRevealReached;
    }

    private void OnStrike(IngotController ingot)
    {
        Play(m_strike);
        if ((ConfigParams.Instance?.IngotData.MoneyEarnedPerIgnotHit ?? 0) <= 0) return;
        float now = Time.unscaledTime;
        if (now - m_lastHitCoins < m_hitCoinInterval) return;
        m_lastHitCoins = now;
        Play(m_hitCoins);
    }

    private void OnRevealStart(IngotController ingot) => Play(m_reveal);

    private void OnRevealReached(string weapon, int amount)
    {
        if (amount > 0) Play(m_weaponCoins);
    }

    private void OnCheer(SoldierController soldier) => Play(m_cheer);

    private void Play(AudioClipReference? clip)
    {
        if (clip?.audioClip is not { } audioClip || !Lattice.IsInstalled || Lattice.Instance.m_audioAccess is not { } audio) return;
        float pitch = 1f + GameRandom.Shared.Range(-m_pitchSpread, m_pitchSpread);
        if (LineSource(audio.m_audioManager) is { } source)
        {
            source.pitch = pitch;
            source.PlayOneShotAtVolume(audioClip, clip.volume);
        }
        else
        {
            // No effects channel (no authored set-up): the audio manager's own fallback.
            Vexa.PlayOneShotSFX(clip, 1f, AudioManager.CHANNEL_SFX, pitch);
        }
    }

    private AudioSource? LineSource(AudioManager manager)
    {
        if (m_source is not null) return m_source;
        if (manager.ChannelCount <= AudioManager.CHANNEL_SFX) return null;
        m_source = gameObject.AddComponent<AudioSource>();
        m_source.playOnAwake = false;
        m_source.outputAudioMixerGroup = manager.GetChannel(AudioManager.CHANNEL_SFX).GetAudioMixerGroup();
        return m_source;
    }
}
