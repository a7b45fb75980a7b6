namespace Bellows.Input;

/// <summary>Feeds one frame of input: the host's keyboard and mouse, or a test's scripted presses.</summary>
public interface IInputDevice
{
    void Poll(InputState state);
}
