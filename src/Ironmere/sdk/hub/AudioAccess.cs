namespace VexaCore;

/// <summary>
/// The hub's audio service. It forwards to the audio manager, which arrives with the audio subsystem;
/// until then it has no operations.
/// </summary>
public sealed class AudioAccess
{
}
