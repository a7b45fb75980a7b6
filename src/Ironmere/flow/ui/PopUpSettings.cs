using Bellows;
using VexaAudio;
using VexaCore;
using VexaCore.UI;

namespace VexaUserInterface;

/// <summary>
/// The settings pop-up: the sound-effects switch, the haptics switch (only where the device has
/// haptics), and a close control. The feedback and privacy-policy buttons are authored but kept hidden.
/// </summary>
public class PopUpSettings : PopUpBase
{
    public const string PATH = "Prefabs/Popups/PopUpSettings";
    public const string ANIM_ON = "On";
    public const string ANIM_OFF = "Off";
    public const string ANIM_SLIDEON = "SlideOn";
    public const string ANIM_SLIDEOFF = "SlideOff";

    [SerializeField] private UIAnimator? m_soundToggle = null;
    [SerializeField] private GameObject? m_hapticToggleGroup = null;
    [SerializeField] private UIAnimator? m_hapticToggle = null;
    [SerializeField] private GameObject? m_feedbackButton = null;
    [SerializeField] private GameObject? m_privacyPolicyButton = null;

    public PopUpSettings()
    {
        m_analyticSchemaKey = -1;
    }

    protected override void Start()
    {
        ConfigureSound();
        ConfigureHaptic();
        if (IsAlive(m_feedbackButton)) m_feedbackButton!.SetActive(false);
        if (IsAlive(m_privacyPolicyButton)) m_privacyPolicyButton!.SetActive(false);
        PlaySound(SoundList()?.ButtonPositive);
    }

    public void ConfigureSound()
    {
        if (!IsAlive(m_soundToggle)) return;
        m_soundToggle!.PlayAnimation(Lattice.Audio.SFXEnabled ? ANIM_ON : ANIM_OFF);
    }

    public void ConfigureHaptic()
    {
        var haptics = Lattice.Haptics;
        if (IsAlive(m_hapticToggleGroup)) m_hapticToggleGroup!.SetActive(haptics.GetSupported());
        if (IsAlive(m_hapticToggle) && m_hapticToggle!.gameObject.activeInHierarchy)
            m_hapticToggle.PlayAnimation(haptics.GetEnabled() ? ANIM_ON : ANIM_OFF);
    }

    public void OnSoundTogglePressed()
    {
        var audio = Lattice.Audio;
        // Only the effects switch: music keeps playing, and the audio manager picks the snapshot for the pair.
        audio.SFXEnabled = !audio.SFXEnabled;
        bool on = audio.SFXEnabled;
        if (IsAlive(m_soundToggle)) m_soundToggle!.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
        // After the switch, so turning effects back on is heard and turning them off is not.
        PlaySound(on ? SoundList()?.ButtonPositive : SoundList()?.ButtonNegative);
    }

    public void OnHapticTogglePressed()
    {
        var haptics = Lattice.Haptics;
        haptics.SetEnabled(!haptics.GetEnabled());
        bool on = haptics.GetEnabled();
        if (IsAlive(m_hapticToggle)) m_hapticToggle!.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
        PlaySound(on ? SoundList()?.ButtonPositive : SoundList()?.ButtonNegative);
    }

    public void OnClosePressed()
    {
        Close();
        PlaySound(SoundList()?.ButtonNegative);
    }

    public void OnEmailPressed()
    {
        // Nothing is composed or sent: without a connection the player is told so, with one the press is only heard.
        bool reachable = Application.internetReachability != NetworkReachability.NotReachable;
        if (!reachable) Vexa.ShowPopUpInfo(null);
        PlaySound(reachable ? SoundList()?.ButtonPositive : SoundList()?.ButtonNegative);
    }

    public void OnPrivacyPolicyPressed()
    {
    }

    private static AudioSoundList? SoundList() => Lattice.Audio.AudioSoundList;

    private static void PlaySound(AudioClipReference? entry)
        => Lattice.Audio.PlaySFX(entry, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
}
