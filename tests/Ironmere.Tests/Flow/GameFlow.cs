using System.Text.Json;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaCore;
using VexaGameplay;
using VexaUserInterface;

namespace Ironmere.Tests.Flow;

/// <summary>
/// The game flow on the shipped content: the forge with its managers, the screen templates, the level
/// order and the stage scenes, played through the real controls. The tests of each flow derive from
/// this: the shipped game on a temp save folder, what the gameplay bus said, and the steps they share.
/// </summary>
public abstract class GameFlow : IDisposable
{
    private protected readonly SdkFixture _sdk = ShippedGame.Start();

    /// <summary>The bus's flow events, in the order they were raised.</summary>
    protected readonly List<string> _bus = new();

    protected GameFlow()
    {
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.StageComplete += OnStageComplete;
        GameplayEvents.LevelComplete += OnLevelComplete;
        GameplayEvents.RestartedGame += OnRestarted;
        GameplayEvents.GameOver += OnGameOver;
        GameplayEvents.LevelGeneratedEvent += OnLevelGenerated;
    }

    public void Dispose()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.StageComplete -= OnStageComplete;
        GameplayEvents.LevelComplete -= OnLevelComplete;
        GameplayEvents.RestartedGame -= OnRestarted;
        GameplayEvents.GameOver -= OnGameOver;
        GameplayEvents.LevelGeneratedEvent -= OnLevelGenerated;
        _sdk.Dispose();
    }

    private void OnGameStarted() => _bus.Add("GameStarted");
    private void OnStageComplete() => _bus.Add("StageComplete");
    private void OnLevelComplete() => _bus.Add("LevelComplete");
    private void OnRestarted() => _bus.Add("RestartedGame");
    private void OnGameOver() => _bus.Add("GameOver");
    private void OnLevelGenerated() => _bus.Add("LevelGenerated");

    protected TestWorld World => _sdk.World;

    protected static ProgressManagerAccess Progress => Lattice.GameCore.ProgressManager;

    protected static Screen? Current => ScreenManager.Instance!.GetCurrentScreen();

    protected static BaseBank Bank => BaseBank.Instance ?? throw new Xunit.Sdk.XunitException("no bank");

    protected static void StartAt(int level, int stage)
    {
        Progress.OverrideLevel(level);
        Progress.OverrideStage(stage);
    }

    protected void LoadForge()
    {
        World.World.DisplayState.Resize(540, 960);
        Assert.NotNull(World.LoadScene("Forge"));
        World.Step(3);
    }

    protected static bool IsLoaded(string scene) => SceneManager.GetSceneByName(scene).isLoaded;

    protected static string Text(string path) => GameObject.Find(path)!.GetComponent<Text>()!.text;

    protected void StepUntil(Func<bool> done, float seconds, string what)
    {
        int frames = (int)MathF.Ceiling(seconds / World.FrameTime);
        for (int i = 0; i < frames && !done(); i++) World.Step();
        Assert.True(done(), $"{what} did not happen within {seconds} s");
    }

    /// <summary>The stage events of the analytics file, with their level and stage.</summary>
    protected List<(string Name, int Level, int Stage)> ProgressEvents()
    {
        Lattice.Analytics.Flush();
        if (!File.Exists(_sdk.AnalyticsPath)) return new();
        return File.ReadAllLines(_sdk.AnalyticsPath)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString()!.StartsWith("stage_", StringComparison.Ordinal))
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("params").GetProperty("int_0").GetInt32(), e.GetProperty("params").GetProperty("int_1").GetInt32()))
            .ToList();
    }
}
