using Bellows;
using Bellows.UI;
using VexaAudio;
using VexaCore;

/// <summary>
/// The click of every pressed control: once the frame's updates have run, a press that selected a
/// usable control plays the sound list's AutoButton on the effects channel. Controls that make their
/// own sound carry the tag <see cref="DONT_TRIGGER_TAG"/>.
/// </summary>
public class AudioAutoButton : Behaviour
{
    public const string DONT_TRIGGER_TAG = "DontTriggerAutoButtonSound";

    protected override void LateUpdate()
    {
        // The press is the rarest condition and the cheapest to ask, so it goes first.
        if (!Lattice.IsInstalled || Lattice.Instance.m_audioAccess is not { } audio) return;
        if (!Lattice.Core.GetMouseButtonDown(0)) return;
        if (!audio.SFXEnabled || audio.AudioSoundList?.AutoButton is not { } click) return;
        var selected = EventSystem.current?.currentSelectedGameObject;
        if (selected is null || selected.GetComponent<Selectable>() is null || selected.CompareTag(DONT_TRIGGER_TAG)) return;
        audio.PlayOneShotSFX(click, 1f, AudioManager.CHANNEL_SFX, 1f);
    }
}
