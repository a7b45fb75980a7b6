using Bellows;
using VexaAudio;
using VexaAudio.Interface;
using VexaGameplay;
using VexaHaptics.Haptics;

namespace VexaCore;

/// <summary>
/// The service layer's start-up: opens the save file in the world's save folder, registers the
/// buckets (its own and the project's), runs their migrations and installs every access object.
/// Runs once per world, before the first game scene is loaded.
/// </summary>
public static class LatticeStartup
{
    /// <summary>The template with the audio set-up (mixer, snapshots, sound list) and the click sound.</summary>
    public const string AUDIO_TEMPLATE = "Prefabs/Services/Audio";

    public static void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!ReferenceEquals(World.Current, world))
            throw new InvalidOperationException("The service layer starts inside the running world.");
        string folder = world.ApplicationState.PersistentDataPath;
        if (string.IsNullOrEmpty(folder)) throw new InvalidOperationException("The world has no save folder.");

        var host = LatticeHost.Instance ?? throw new InvalidOperationException("The service host could not be created.");
        var projectData = EngineObject.FindObjectOfType<ProjectSaveDataInterface>() ?? host.gameObject.AddComponent<ProjectSaveDataInterface>();

        var saveData = new SaveDataManager(folder);
        var buckets = new List<BucketBase> { new BucketCore() };
        projectData.CreateProjectBuckets(buckets);
        saveData.RegisterBuckets(buckets);
        saveData.RunMigrations();

        var analytics = new AnalyticsAccess(new AnalyticsTransport(folder));
        var progress = new ProgressManagerAccess(saveData, analytics);

        var lattice = Lattice.Instance;
        lattice.InitialiseAdsLattice(new AdsAccess());
        lattice.InitialiseAnalyticsLattice(analytics);
        lattice.InitialiseAttributionLattice(new AttributionAccess());
        lattice.InitialiseCoreLattice(new CoreAccess(saveData, new UseStatsManager(saveData)));
        // After the saved values, which hold the music and effects switches.
        var audio = new AudioManager();
        audio.Initialise(FindAudioSetup(host));
        lattice.InitialiseAudioLattice(new AudioAccess(audio));
        // A player who turned the music off does not hear it at the next launch either.
        audio.Start();
        lattice.InitialiseCrossPromotionLattice(new CrossPromotionAccess());
        lattice.InitialiseGDPRLattice(new GDPRAccess());
        lattice.InitialiseGameCoreLattice(new GameCoreAccess(progress));
        lattice.InitialiseHapticsLattice(new HapticsAccess(CreateHapticsManager(host)));
        lattice.InitialiseMarketLattice(new MarketAccess());
        lattice.InitialiseRatingLattice(new RatingAccess());
    }

    // Its own object beside the host, kept across scene loads; the back end is chosen for this device.
    private static HapticsManager CreateHapticsManager(LatticeHost host)
    {
        var go = new GameObject("Haptics");
        go.transform.SetParent(host.transform.parent, false);
        EngineObject.DontDestroyOnLoad(go);
        var manager = go.AddComponent<HapticsManager>();
        manager.Initialise();
        return manager;
    }

    /// <summary>
    /// The authored audio set-up: one a scene placed, else a copy of the template under the host (so it
    /// lasts the whole run), else none, and the manager runs without channels.
    /// </summary>
    private static AudioInterface? FindAudioSetup(LatticeHost host)
    {
        if (EngineObject.FindObjectOfType<AudioInterface>() is { } placed) return placed;
        if (Resources.Load<GameObject>(AUDIO_TEMPLATE) is not { } template) return null;
        var copy = EngineObject.Instantiate(template, host.transform, false);
        return copy.GetComponent<AudioInterface>();
    }
}
