using System.Text.Json;
using Bellows.Desktop;
using Ironmere.Tests.Fixtures;

namespace Ironmere.Desktop.Tests;

/// <summary>
/// The built executable run against a copy of the shipped content with one thing broken (--content): a
/// game that cannot start says why in one line and fails, in a window on a panel as well, instead of
/// running a dead forge and exiting 0.
/// </summary>
public sealed class StartupFailureTests : IDisposable
{
    private static readonly Dictionary<string, string?> s_headless = new() { ["DISPLAY"] = null };

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-startup-tests", Guid.NewGuid().ToString("n"));

    // The title bar carries the version after the game's name.
    private static readonly string WindowTitle = $"{Ironmere.App.GameRun.Title} {Ironmere.App.AppVersion.Version}";

    // What is broken, the file (under content/) and how, and the start of the one line the run gives.
    public static TheoryData<string, string, string, string, string> Breakages => new()
    {
        // Read while the forge scene wakes.
        { "a configuration that does not parse", "Resources/ConfigParams.json", "", """{ "$type": "ConfigParams", broken""", "ironmere: Resources/ConfigParams.json: bad JSON at line 1," },
        // Loaded in the second frame, asked for by the forge's Start in the first.
        { "a stage whose template is missing", "Scenes/Stage-0-0.scene.json", "\"Prefabs/Soldier\"", "\"Prefabs/NoSuchSoldier\"", "ironmere: Scene 'Stage-0-0' could not be loaded: Scenes/Stage-0-0.scene.json at 'Stage/Soldiers/Soldier 1', field 'template': no template 'Prefabs/NoSuchSoldier'" },
        { "a first scene that does not build", "Scenes/Forge.scene.json", "\"template\": \"Prefabs/Blacksmith\"", "\"template\": \"Prefabs/NoSuchBlacksmith\"", "ironmere: Scene 'Forge' could not be loaded: Scenes/Forge.scene.json at " },
        { "a build list that does not parse", "build.json", "", "{\"scenes\": [", "ironmere: build.json: bad JSON at line" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Headless_a_content_error_at_start_up_is_one_line_and_exit_1(string what, string file, string find, string replace, string line)
    {
        var content = Break(file, find, replace);

        var r = AppProcess.Run(["--headless", "--autoplay", "--frames", "120", "--content", content, "--save-dir", Path.Combine(_dir, "saves")], s_headless);

        Assert.True(r.ExitCode == HostExitCodes.Failed, $"{what}: exit {r.ExitCode}, {r.StdErr}");
        var said = Assert.Single(r.ErrLines);
        Assert.StartsWith(line, said);
        Assert.Equal("", r.StdOut.Trim());
    }

    [Theory]
    [InlineData("Resources/ConfigParams.json", "", """{ "$type": "ConfigParams", broken""", "ironmere: Resources/ConfigParams.json: bad JSON")]
    [InlineData("Scenes/Stage-0-0.scene.json", "\"Prefabs/Soldier\"", "\"Prefabs/NoSuchSoldier\"", "ironmere: Scene 'Stage-0-0' could not be loaded")]
    public void In_a_window_the_problem_is_shown_on_a_panel_in_place_of_the_game(string file, string find, string replace, string line)
    {
        DisplayGuard.Require();
        var content = Break(file, find, replace);
        var shot = Path.Combine(_dir, "panel.png");

        var r = AppProcess.Run(["--screenshot", shot, "--frames", "10", "--size", "400x600", "--content", content, "--save-dir", Path.Combine(_dir, "saves")]);

        Assert.True(r.ExitCode == HostExitCodes.Failed, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.StartsWith(line, Assert.Single(r.ErrLines));
        var png = Screenshot.Load(shot);
        Assert.Equal((400, 600), (png.Width, png.Height));
        // The panel's backdrop at the corner, its face beside the text, and its title in the accent colour.
        Assert.Equal((22, 19, 17), png.At(3, 3));
        Assert.Equal((44, 36, 31), png.At(30, 300));
        Assert.True(CountNear(png, (242, 178, 98)) > 200, "the title is drawn in its colour");
    }

    [Fact]
    public void The_panel_waits_for_a_key_when_the_run_has_no_limit()
    {
        DisplayGuard.Require();
        var content = Break("Resources/ConfigParams.json", "", "[");

        var r = AppProcess.Run(["--content", content, "--save-dir", Path.Combine(_dir, "saves")], timeoutSeconds: 40, meanwhile: p =>
        {
            // A key in the panel's first half second counts as meant for the game, so keep pressing until it ends.
            Xdotool.Move(WindowTitle, 20, 20);
            for (int i = 0; i < 20 && !p.WaitForExit(500); i++)
            {
                try { Xdotool.Key(WindowTitle, "space"); }
                catch (InvalidOperationException) when (p.HasExited) { }
            }
        });

        Assert.Equal(HostExitCodes.Failed, r.ExitCode);
        Assert.StartsWith("ironmere: Resources/ConfigParams.json: bad JSON", Assert.Single(r.ErrLines));
    }

    [Fact]
    public void A_content_error_after_start_up_is_logged_and_the_run_goes_on()
    {
        // The second stage loads only once the scripted player has completed the first.
        var content = Break("Scenes/Stage-0-1.scene.json", "\"Prefabs/Soldier\"", "\"Prefabs/NoSuchSoldier\"");
        var report = Path.Combine(_dir, "late.json");

        var r = AppProcess.Run(["--headless", "--autoplay", "--seconds", "240", "--content", content, "--report", report, "--save-dir", Path.Combine(_dir, "saves")], s_headless);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.StartsWith("Error: Scene 'Stage-0-1' could not be loaded", Assert.Single(r.ErrLines));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(1, json.RootElement.GetProperty("stagesCompleted").GetInt32());
        Assert.Equal(1, json.RootElement.GetProperty("errorsLogged").GetInt32());
    }

    [Fact]
    public void An_unaltered_copy_of_the_content_runs_as_the_shipped_one()
    {
        var content = Break("build.json", "", null);
        var report = Path.Combine(_dir, "copy.json");

        var r = AppProcess.Run(["--headless", "--frames", "30", "--content", content, "--report", report, "--save-dir", Path.Combine(_dir, "saves")], s_headless);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("Forge", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, json.RootElement.GetProperty("errorsLogged").GetInt32());
    }

    [Fact]
    public void A_content_folder_that_is_not_there_is_one_line_and_exit_1()
    {
        var missing = Path.Combine(_dir, "nowhere");

        var r = AppProcess.Run(["--headless", "--frames", "2", "--content", missing, "--save-dir", Path.Combine(_dir, "saves")], s_headless);

        Assert.Equal(HostExitCodes.Failed, r.ExitCode);
        Assert.Equal([$"ironmere: There is no content folder at '{missing}'."], r.ErrLines);
    }

    /// <summary>
    /// A copy of the shipped content with one file changed: <paramref name="find"/> replaced (the first
    /// time), or the whole file when <paramref name="find"/> is empty; null leaves it as it is.
    /// </summary>
    private string Break(string file, string find, string? replace)
    {
        var root = Path.Combine(_dir, "content");
        var shipped = ShippedGame.ContentRoot;
        foreach (var source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        if (replace is null) return root;
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        if (find.Length == 0)
        {
            text = replace;
        }
        else
        {
            int at = text.IndexOf(find, StringComparison.Ordinal);
            Assert.True(at >= 0, $"{file} no longer holds {find}; the test needs another way to break it");
            text = text[..at] + replace + text[(at + find.Length)..];
        }
        File.WriteAllText(path, text);
        return root;
    }

    private static int CountNear(Screenshot png, (int R, int G, int B) colour)
    {
        int n = 0;
        for (int y = 0; y < png.Height; y += 1)
        {
            for (int x = 0; x < png.Width; x += 1)
            {
                var (r, g, b) = png.At(x, y);
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 12) n++;
            }
        }
        return n;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }
}
