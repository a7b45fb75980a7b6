using Bellows;
using VexaCore;

namespace VexaGameplay;

/// <summary>One switch for all sound: a press sets music and effects together to the opposite of the music switch.</summary>
public class SoundToggleWidget : Behaviour
{
    [SerializeField] private GameObject? m_on = null;
    [SerializeField] private GameObject? m_off = null;

    protected override void Start() => Refresh();

    public void OnMusicTooglePressed()
    {
        var audio = Lattice.Audio;
        bool enabled = !audio.MusicEnabled;
        audio.MusicEnabled = enabled;
        // Whatever the effects switch was, the two end equal.
        audio.SFXEnabled = enabled;
        Refresh();
    }

    private void Refresh()
    {
        bool music = Lattice.Audio.MusicEnabled;
        if (IsAlive(m_on)) m_on!.SetActive(music);
        if (IsAlive(m_off)) m_off!.SetActive(!music);
    }
}
