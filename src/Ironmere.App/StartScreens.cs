using Bellows;
using VexaUserInterface;

namespace Ironmere.App;

/// <summary>
/// Opens a chosen screen of the game as soon as the game has put up its first one, so a capture can show
/// any page without playing up to it. Level select goes over the start screen; the others replace it;
/// "settings" is the game screen with the settings pop-up open over it.
/// </summary>
public sealed class StartScreens : IDisposable
{
    public const string SETTINGS = "settings";

    private static readonly Dictionary<string, GameScreenManager.ScreenID> s_names = new(StringComparer.Ordinal)
    {
        ["start"] = GameScreenManager.ScreenID.START_SCREEN,
        ["game"] = GameScreenManager.ScreenID.GAME_SCREEN,
        ["level-complete"] = GameScreenManager.ScreenID.LEVEL_COMPLETE,
        ["game-over"] = GameScreenManager.ScreenID.GAME_OVER,
        ["level-select"] = GameScreenManager.ScreenID.LEVEL_SELECT,
        [SETTINGS] = GameScreenManager.ScreenID.GAME_SCREEN,
    };

    private readonly World _world;
    private readonly GameScreenManager.ScreenID _screen;
    private readonly bool _settings;
    private readonly Action _step;
    private bool _done;

    private StartScreens(World world, string name)
    {
        _world = world;
        _screen = s_names[Parse(name)];
        _settings = name == SETTINGS;
        _step = Step;
        world.AddSystem(FramePhase.PreRender, _step);
    }

    public static IEnumerable<string> Names => s_names.Keys;

    /// <summary>Checks a screen name; returns it as given.</summary>
    public static string Parse(string name)
        => s_names.ContainsKey(name) ? name : throw new CommandLineException($"--screen takes one of {string.Join(", ", s_names.Keys)}, not '{name}'");

    public static StartScreens Install(World world, string name) => new(world, name);

    public void Dispose()
    {
        if (_done) return;
        _done = true;
        _world.RemoveSystem(FramePhase.PreRender, _step);
    }

    private void Step()
    {
        // Waits for the game's own start screen, and for the stage behind it.
        if (_done || !ScreenManager.Exist || ScreenManager.Instance!.GetCurrentScreen() is null || _world.Time.frameCount < 3) return;
        if (_screen == GameScreenManager.ScreenID.LEVEL_SELECT) GameScreenManager.PushScreen(_screen, false);
        else if (_screen != GameScreenManager.ScreenID.START_SCREEN) GameScreenManager.ReplaceScreen(_screen, false);
        if (_settings) VexaCore.UI.PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PATH, null);
        Dispose();
    }
}
