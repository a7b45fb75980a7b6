using Bellows;

namespace Ironmere.Gameplay;

/// <summary>
/// Moments of the forge line that only presentation follows (sound), kept off the gameplay bus. One per
/// world, made when the first listener asks for it; the line raises a moment only when one exists.
/// </summary>
public sealed class ForgeCues
{
    /// <summary>A blacksmith's strike landed on an ingot that is still being worked.</summary>
    public event Action<IngotController>? Strike;

    /// <summary>A soldier took their weapon and cheers.</summary>
    public event Action<SoldierController>? Cheer;

    /// <summary>The cues of the running world, made on first use; null outside a world.</summary>
    public static ForgeCues? ForCurrent => World.Current?.GetService(static _ => new ForgeCues());

    /// <summary>The running world's cues if anything listens to them, else null.</summary>
    public static ForgeCues? Listening => World.Current?.FindService<ForgeCues>();

    public void SendStrike(IngotController ingot) => Strike?.Invoke(ingot);

    public void SendCheer(SoldierController soldier) => Cheer?.Invoke(soldier);
}
