/*
 * Plays the game in a real window by working through a list of steps, each waiting for a control,
 * sending input through xdotool and watching for its effect. Session builds the host, world, log
 * capture and services; its Run calls Script.Advance after every frame and asks the world to quit
 * when that returns true. Ready, Click and Remember supply the steps with their conditions, input
 * and recorded values. The test runs two sessions in turn on one save folder, so the second sees
 * only what the first stored.
 */
using Bellows;
using Bellows.Desktop;
using Bellows.UI;
using Ironmere.App;
using Ironmere.Tests.Fixtures;
using VexaAudio.Interface;
using VexaCore;
using VexaGameplay;
using VexaUserInterface;

namespace Ironmere.Desktop.Tests;

/// <summary>
/// The game in its window, played with the real pointer and keyboard through the X server: a player's
/// first minutes up to switching the sound off, then the program started again on the same save.
/// </summary>
public sealed class SessionClickThroughTests : IDisposable
{
    private static readonly string GameScreenPath = ShippedGame.Screens.Game;
    private static readonly string SettingsPopUpPath = ShippedGame.PopUps.Settings;
    private readonly string _saves = ShippedGame.NewSaveFolder("ironmere-session-tests");

    public void Dispose() => ShippedGame.DeleteFolder(_saves);

    /// <summary>
    /// One step of the script: when it can start, the input to send (worked out on the window's thread,
    /// sent from another so the window keeps drawing while a button is held), and what shows it happened.
    /// </summary>
    private sealed record Step(string What, Func<bool> Ready, Func<string, Action> Input, Func<bool> Done);

    /// <summary>
    /// Works through its steps one at a time, in one of two states: waiting for the current step to
    /// be ready, or waiting for the input already sent to take effect. It ends when the steps run
    /// out, or sooner with the reason in Stuck.
    /// </summary>
    private sealed class Script
    {
        private readonly string _title;
        private readonly Step[] _steps;
        private int _index;
        private Task? _input;
        /// <summary>
        /// The frame in which the current step's input was sent, or -1 while the step still waits
        /// to be ready.
        /// </summary>
        private int _startedAt = -1;

        public Script(string title, params Step[] steps)
        {
            _title = title;
            _steps = steps;
        }

        public List<string> Done { get; } = new();

        public string? Stuck { get; private set; }

        public bool Finished => _index >= _steps.Length;

        /// <summary>
        /// The input sent last, or a completed task if none was, so the test can await it without a
        /// check. Each step replaces the task of the one before.
        /// </summary>
        public Task Input => _input ?? Task.CompletedTask;

        /// <summary>Called after every frame on the window's thread; returns true when the run should end.</summary>
        public bool Advance(int frame)
        {
            if (Finished) return true;
            var step = _steps[_index];
            if (_startedAt < 0)
            {
                if (!step.Ready()) return TimedOut(frame, step, "never became ready");
                // This call reads the engine's objects and so stays on the window's thread; only
                // the action it returns goes to the pool.
                var send = step.Input(_title);
                _input = Task.Run(send);
                _startedAt = frame;
                return false;
            }
            // Checked before the effect, so a failed xdotool call is reported at once with its own
            // message and not as a time-out 1200 frames later.
            if (_input is { IsFaulted: true }) return Fail($"{step.What}: {_input.Exception!.GetBaseException().Message}");
            if (!step.Done()) return TimedOut(frame, step, "had no effect");
            Done.Add(step.What);
            _index++;
            // Back to waiting: the next step is looked at from the next frame on, and its patience
            // is counted from this one.
            _startedAt = -1;
            _waitingSince = frame;
            return Finished;
        }

        /// <summary>
        /// The frame in which the previous step finished; zero for the first step, which therefore
        /// counts from the start of the run.
        /// </summary>
        private int _waitingSince;

        /// <summary>
        /// Returns false while there is still time, so Advance just carries on, and records the
        /// failure only past the limit. Input sent at frame 300 is still waited for at frame 1500
        /// and given up at 1501.
        /// </summary>
        private bool TimedOut(int frame, Step step, string how)
        {
            int since = _startedAt < 0 ? _waitingSince : _startedAt;
            return frame - since > 1200 && Fail($"{step.What} {how}");
        }

        /// <summary>
        /// The result is true in every case, so callers can return it directly to end the run.
        /// </summary>
        private bool Fail(string why)
        {
            Stuck = why;
            return true;
        }
    }

    /// <summary>A run of the game in a window, as the executable starts it, on the test's save folder.</summary>
    private sealed class Session : IDisposable
    {
        /// <summary>
        /// The order matters: the display gets the window's size before the scene is laid out, the
        /// log is captured before the services start so that their errors are seen too, and the
        /// services are there before the first scene loads.
        /// </summary>
        public Session(string saves, string title)
        {
            Host = new DesktopHost(new DesktopOptions { Width = 540, Height = 960, FrameLimit = 20_000, Title = title, ContentRoot = ShippedGame.ContentRoot });
            var content = ShippedGame.Content();
            World = new World(Host.Clock, content);
            World.ApplicationState.DataPath = ShippedGame.ContentRoot;
            World.DisplayState.Resize(540, 960);
            Log = Bellows.Log.Capture();
            ShippedGame.StartServices(World, saves);
            Assert.NotNull(World.LoadSceneNow(content.BuildList[0]));
        }

        public DesktopHost Host { get; }

        public World World { get; }

        public LogCapture Log { get; }

        /// <summary>
        /// Adds a frame handler and does not remove it, so a session is meant to run one script.
        /// </summary>
        public int Run(Script script)
        {
            Host.FrameEnded += frame =>
            {
                if (script.Advance(frame)) World.ApplicationState.QuitRequested = true;
            };
            return WindowThread.Run(() => Host.Run(World));
        }

        /// <summary>
        /// The world goes first, while the capture is still in place, so messages logged during its
        /// teardown do not escape it.
        /// </summary>
        public void Dispose()
        {
            World.Dispose();
            Log.Dispose();
        }
    }

    [Fact]
    public async Task Play_buy_upgrade_and_switch_the_sound_off_in_the_settings_then_the_next_start_is_still_silent()
    {
        DisplayGuard.Require();
        const string title = "Ironmere session test";
        Directory.CreateDirectory(_saves);

        using (var first = new Session(_saves, title))
        {
            long balanceBefore = 0;
            // The steps lean on each other. Play waits until the splash screen is gone, and the
            // balance noted before the ingot is the base for two checks: from 50, the ingot leaves
            // 40 and the developer key makes it 140. That money is there before the blacksmith and
            // the upgrade are bought.
            var script = new Script(title,
                new("press Play", () => Ready(ShippedGame.Screens.Start + "/Play") && EngineObject.FindObjectOfType<FakeSplashScreen>() is null,
                    t => Click(t, ShippedGame.Screens.Start + "/Play"),
                    () => ScreenManager.Instance!.GetCurrentScreen() is GameScreen),
                new("buy an ingot", () => Ready(GameScreenPath + "/Buttons/Add Ingot") && Remember(out balanceBefore),
                    t => Click(t, GameScreenPath + "/Buttons/Add Ingot"),
                    () => Money() == balanceBefore - 10),
                new("the developer key for money", () => true,
                    t => () => Xdotool.Key(t, "c"),
                    () => Money() == balanceBefore - 10 + 100),
                new("buy a blacksmith", () => Ready(GameScreenPath + "/Buttons/Add Smith"),
                    t => Click(t, GameScreenPath + "/Buttons/Add Smith"),
                    () => ForgeLine.Blacksmiths() == 1),
                new("buy a level of the blacksmiths upgrade", () => Ready(GameScreenPath + "/Buttons/Upgrades/Upgrade"),
                    t => Click(t, GameScreenPath + "/Buttons/Upgrades/Upgrade"),
                    () => ForgeLine.UpgradeLevel() == 1),
                new("open the settings", () => Ready(GameScreenPath + "/Settings"),
                    t => Click(t, GameScreenPath + "/Settings"),
                    () => EngineObject.FindObjectOfType<PopUpSettings>() is not null),
                new("switch the sound off", () => Ready(SettingsPopUpPath + "/Panel/Sound/Switch"),
                    t => Click(t, SettingsPopUpPath + "/Panel/Sound/Switch"),
                    () => !Lattice.Audio.SFXEnabled),
                new("close the settings", () => Ready(SettingsPopUpPath + "/Panel/Close"),
                    t => Click(t, SettingsPopUpPath + "/Panel/Close"),
                    () => EngineObject.FindObjectOfType<PopUpSettings>() is null));

            Assert.Equal(0, first.Run(script));
            // An effect can be seen before the xdotool call has returned, so the last input is
            // awaited here, which also rethrows its failure.
            await script.Input.WaitAsync(TimeSpan.FromSeconds(30));
            // On failure the message lists the steps that worked and then the one that got stuck.
            Assert.True(script.Finished, $"after {string.Join(", ", script.Done)}: {script.Stuck}");
            Assert.Empty(first.Log.Errors.Select(e => e.Message));
        }

        // The first session is disposed by now, so this one can learn of the sound and the upgrade
        // only from the save folder.
        using (var second = new Session(_saves, title))
        {
            // Null stands for never read, and it fails the later checks for true and false alike;
            // -1 does the same for the level.
            bool? effects = null, music = null;
            string? snapshot = null;
            int upgradeLevel = -1;
            // The values are read while the step becomes ready, before its click is sent, so they
            // show what was loaded and not what the click did.
            var script = new Script(title,
                new Step("open the settings again", () => Ready(ShippedGame.Screens.Start + "/Settings") && Remember(out effects, out music, out snapshot, out upgradeLevel),
                    t => Click(t, ShippedGame.Screens.Start + "/Settings"),
                    () => SwitchShows("Off")));

            Assert.Equal(0, second.Run(script));
            await script.Input.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(script.Finished, $"after {string.Join(", ", script.Done)}: {script.Stuck}");
            Assert.False(effects);
            Assert.True(music);
            // Music on and effects off: the mixer keeps only the music.
            Assert.Equal("Music", snapshot);
            Assert.Equal(1, upgradeLevel);
            Assert.Empty(second.Log.Errors.Select(e => e.Message));
        }
    }

    private static long Money() => BaseBank.Instance!.Money();

    /// <summary>
    /// Returns true so that it can follow Ready with &amp;&amp;. It then runs only once the control
    /// is ready, and the step starts in that same frame, so the balance is noted just before the
    /// input.
    /// </summary>
    private static bool Remember(out long balance)
    {
        balance = Money();
        return true;
    }

    private static bool Remember(out bool? effects, out bool? music, out string? snapshot, out int upgradeLevel)
    {
        upgradeLevel = ForgeLine.UpgradeLevel();
        effects = Lattice.Audio.SFXEnabled;
        music = Lattice.Audio.MusicEnabled;
        // If the audio objects are missing the name stays null, and the comparison with "Music"
        // fails instead of this line throwing.
        snapshot = EngineObject.FindObjectOfType<AudioInterface>()?.GetAudioMixer()?.currentSnapshot?.name;
        return true;
    }

    /// <summary>Whether the settings pop-up's sound switch has settled on the given state.</summary>
    private static bool SwitchShows(string state)
        => GameObject.Find(SettingsPopUpPath + "/Panel/Sound/Switch")?.GetComponent<Bellows.Animation.Animator>() is { } animator
           && animator.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>Whether a player could press the control now: shown, enabled and on top of whatever else is there.</summary>
    private static bool Ready(string path)
    {
        // A missing object or button means not yet, not an error, because screens and pop-ups
        // appear while the script waits.
        if (GameObject.Find(path)?.GetComponent<Button>() is not { } button) return false;
        if (!button.isActiveAndEnabled || !button.IsInteractable()) return false;
        var ui = UiSystem.For(World.Current!);
        // Layout is brought up to date first, since the rectangle and the raycast below depend on
        // it.
        ui.EnsureLayout();
        var centre = button.rectTransform.screenRect.center;
        // The topmost hit must belong to the button, so a control covered by a pop-up does not
        // count as ready.
        return ui.Raycast(centre, out var top) && top.gameObject is { } hit && hit.transform.IsChildOf(button.transform);
    }

    /// <summary>A click in the middle of the control with the real pointer (window pixels count from the top).</summary>
    private static Action Click(string title, string path)
    {
        // The position is worked out now, and the returned action holds only the title and two
        // numbers, so the sending thread touches no engine object. The path must exist, which
        // Ready has confirmed in the same frame.
        var rect = ((RectTransform)GameObject.Find(path)!.transform).screenRect;
        int x = (int)rect.center.X, y = Display.height - (int)rect.center.Y;
        return () => Xdotool.Click(title, x, y);
    }
}
