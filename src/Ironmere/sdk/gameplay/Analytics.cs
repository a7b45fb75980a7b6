using Bellows;

namespace VexaGameplay;

/// <summary>Sets the frame rate, starts the social-network SDK and reports an app activation at start and on every resume.</summary>
public class Analytics : Behaviour
{
    public const int TARGET_FRAME_RATE = 60;

    protected override void Awake() => Application.targetFrameRate = TARGET_FRAME_RATE;

    protected override void Start() => SocialNetworkSdk.Current.Init(OnInitComplete);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && SocialNetworkSdk.Current.IsInitialized) SocialNetworkSdk.Current.ActivateApp();
    }

    private void OnInitComplete(bool initialised)
    {
        if (initialised) SocialNetworkSdk.Current.ActivateApp();
    }
}
