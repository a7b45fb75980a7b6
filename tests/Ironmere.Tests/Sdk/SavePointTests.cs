/*
 * Drives pause and quit through the world and then reads the stored rows and the analytics file
 * directly. Two helper components write at the critical moments: one in its pause and quit
 * callbacks, the other while it is being destroyed. Objects have to be stepped once before the
 * save point so that their Start has run.
 */
using Bellows;
using VexaAnalytics.Analytics;
using VexaCore;

namespace Ironmere.Tests.Sdk;

/// <summary>
/// What other components store while the save points run (a leaving time stamp at pause, a value at
/// quit, an event closed as its object is destroyed at quit) reaches the disk with that save point.
/// </summary>
public sealed class SavePointTests : IDisposable
{
    private readonly SdkFixture _sdk = new();

    public void Dispose() => _sdk.Dispose();

    public sealed class StoresOnPauseAndQuit : Behaviour
    {
        protected override void OnApplicationPause(bool paused)
        {
            // The callback also runs on resume, when nothing must be stored.
            if (paused) Vexa.SetInt("while_away_time_stamp", 1234);
        }

        protected override void OnApplicationQuit() => Vexa.SetInt("current_xp", 77);
    }

    public sealed class ClosesEventWhenDestroyed : Behaviour
    {
        /// <summary>
        /// Holds the key of the open event from Start until OnDestroy; -1 means that none was
        /// opened.
        /// </summary>
        private int m_key = -1;

        protected override void Start()
        {
            var e = new GenericEvent();
            e.SetEventName("in_game_rv_offered");
            m_key = Lattice.Analytics.AddEventWithKey(e);
        }

        protected override void OnDestroy()
        {
            Vexa.SetInt("best_score", 5);
            Lattice.Analytics.CloseEventWithKey<GenericEvent>(m_key);
        }
    }

    private static GameObject Persistent<T>(string name) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        // Keeps the object across scene loads, so the tests cover persistent objects as well as
        // ones owned by the scene.
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    [Fact]
    public void A_value_stored_by_a_persistent_object_while_the_game_pauses_is_saved_by_that_pause()
    {
        Persistent<StoresOnPauseAndQuit>("UpgradeManager");
        _sdk.World.Step();

        _sdk.World.World.SetPaused(true);

        // No step follows the pause, so the row can only be there if the pause itself saved it,
        // after the component had stored its value.
        Assert.Equal("1234", _sdk.StoredRows().GetValueOrDefault("while_away_time_stamp"));
    }

    [Fact]
    public void What_objects_store_and_close_while_the_game_quits_is_on_disk_afterwards()
    {
        Persistent<StoresOnPauseAndQuit>("UpgradeManager");
        Persistent<ClosesEventWhenDestroyed>("RewardButton");
        // This one stays in the scene, unlike the persistent RewardButton. Each closes its own
        // event, which accounts for the two lines expected in the analytics file.
        new GameObject("SceneButton").AddComponent<ClosesEventWhenDestroyed>();
        // Runs Start on both buttons, which opens the events that the quit must close.
        _sdk.World.Step();

        _sdk.World.World.Quit();

        var rows = _sdk.StoredRows();
        Assert.Equal("77", rows.GetValueOrDefault("current_xp"));
        Assert.Equal("5", rows.GetValueOrDefault("best_score"));
        Assert.Equal(2, File.ReadAllLines(_sdk.AnalyticsPath).Count(l => l.Contains("\"in_game_rv_offered\"", StringComparison.Ordinal)));
        Assert.Empty(_sdk.World.LogCapture.Errors);
    }
}
