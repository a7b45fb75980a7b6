using Bellows;

namespace VexaGameplay;

/// <summary>
/// A local stand-in for the social-network SDK: initialisation succeeds at once (the callback runs on
/// the main thread inside the call) and app activations are counted and logged.
/// </summary>
public sealed class SocialNetworkSdk
{
    private SocialNetworkSdk() { }

    /// <summary>The running world's SDK.</summary>
    public static SocialNetworkSdk Current => World.Current?.GetService(static _ => new SocialNetworkSdk())
        ?? throw new InvalidOperationException("No engine world is running.");

    public bool IsInitialized { get; private set; }

    public int ActivationCount { get; private set; }

    public void Init(Action<bool>? onInitComplete)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            Log.Info("Social network SDK initialised.");
        }
        onInitComplete?.Invoke(true);
    }

    public void ActivateApp()
    {
        if (!IsInitialized) return;
        ActivationCount++;
        Log.Info("Social network SDK: app activation reported.");
    }
}
