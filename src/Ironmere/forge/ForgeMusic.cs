using Bellows;
using VexaCore;

namespace Ironmere.Gameplay;

/// <summary>Starts the music bed (the sound list's MusicMain) on the music channel when the forge starts.</summary>
public class ForgeMusic : Behaviour
{
    protected override void Start()
    {
        if (!Lattice.IsInstalled || Lattice.Instance.m_audioAccess is not { } audio) return;
        // Not forced: when the scene comes back while the bed plays, it runs on without starting over.
        Vexa.PlayMusic(audio.AudioSoundList?.MusicMain, force: false);
    }
}
