using Bellows;
using VexaAudio;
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
        lattice.InitialiseAudioLattice(new AudioAccess(new AudioManager()));
        lattice.InitialiseCoreLattice(new CoreAccess(saveData, new UseStatsManager(saveData)));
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
}
