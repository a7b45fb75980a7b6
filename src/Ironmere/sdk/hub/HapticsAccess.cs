namespace VexaCore;

/// <summary>
/// The hub's haptics service. It forwards to the haptics manager, which arrives with the haptics
/// subsystem; until then it has no operations.
/// </summary>
public sealed class HapticsAccess
{
}
