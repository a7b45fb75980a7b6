namespace Bellows.Audio;

/// <summary>
/// The ears of the scene. Its two switches belong to the whole world: <see cref="volume"/> scales
/// everything heard and <see cref="pause"/> holds every source that does not ignore it.
/// </summary>
public sealed class AudioListener : Behaviour
{
    public static float volume
    {
        get => AudioSystem.ForCurrent()?.listenerVolume ?? 1f;
        set => AudioSystem.For(World.Require()).listenerVolume = Math.Clamp(value, 0f, 1f);
    }

    public static bool pause
    {
        get => AudioSystem.ForCurrent()?.listenerPaused ?? false;
        set => AudioSystem.For(World.Require()).listenerPaused = value;
    }
}
