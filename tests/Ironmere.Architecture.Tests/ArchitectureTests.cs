/*
 * Holds the source tree to its dependency rules by reading sources and project files, without
 * running the game. The room checks take the uses that SourceGraph has bound and let Rooms judge
 * them; the engine, library and project checks search plain text or the csproj XML; the static
 * check goes through the syntax scan in StaticState. SourceGraph.Game is built on first use and
 * shared by the tests of the real tree, while each wrong-arrow case builds a graph of its own. The
 * lists of allowed arrows and allowed statics are also checked the other way, for entries that
 * match nothing any more.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Ironmere.Architecture.Tests;

public sealed class ArchitectureTests
{
    [Fact]
    public void Game_rooms_use_only_the_rooms_below_them()
    {
        var wrong = Rooms.WrongWay(SourceGraph.Game).ToList();
        Assert.True(wrong.Count == 0, "Arrows that run the wrong way:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_game_file_is_in_a_room_and_every_allowed_arrow_still_exists()
    {
        // Called for its exception: RoomOf throws when no folder in the table holds the file, and
        // that fails the test.
        foreach (var file in SourceGraph.Game.Files) Rooms.RoomOf(file);
        foreach (var (from, type, why) in Rooms.Allowed)
        {
            // Both the file and the type name must match exactly, so moving the file fails here
            // just as removing the use does.
            Assert.True(SourceGraph.Game.Uses.Any(u => u.From == from && u.Type == type), $"The allowed arrow {from} → {type} ({why}) is gone: take it off the list.");
        }
    }

    /// <summary>
    /// Each case adds one file that exists only in memory, and its path alone decides its room.
    /// economy/Wrong.cs is on layer 5 and reaches forge on layer 8, which is upward; flow and
    /// economy share layer 5, which is refused too. In the last case the member leads to the part
    /// of Lattice that declares Audio, in services on layer 3, and not to the part in sdk on layer
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("sdk/hub/Wrong.cs", "class Wrong { object? m = GameManager.Instance; }", "sdk/hub/Wrong.cs:1 (sdk) uses GameManager of forge/flow/GameManager.cs (forge/flow)")]
    [InlineData("economy/Wrong.cs", "class Wrong { int m = Ironmere.Gameplay.ForgeStats.Current!.Hits; }", "economy/Wrong.cs:1 (economy) uses ForgeStats of forge/ForgeStats.cs (forge)")]
    [InlineData("flow/ui/Wrong.cs", "class Wrong { long m = VexaGameplay.MoneySources.HITS.Length; }", "flow/ui/Wrong.cs:1 (flow) uses MoneySources of economy/MoneySources.cs (economy)")]
    [InlineData("forge/foundation/Wrong.cs", "class Wrong { object? m = VexaCore.Lattice.Instance; }", "forge/foundation/Wrong.cs:1 (forge/foundation) uses Lattice of sdk/hub/Lattice.cs (sdk)")]
    [InlineData("sdk/Wrong.cs", "class Wrong { object m = VexaCore.Lattice.Audio; }", "sdk/Wrong.cs:1 (sdk) uses Lattice.Audio of services/audio/Lattice.Audio.cs (services)")]
    public void An_arrow_put_back_the_wrong_way_is_named(string file, string source, string expected)
    {
        // Compiles the whole game again with the added file. Build throws on compile errors, so
        // each sample has to be valid against the real sources.
        var graph = SourceGraph.Build(Repository.Path("src", "Ironmere"), [(file, source)], Rooms.Deepest);
        Assert.Contains(expected, Rooms.WrongWay(graph));
    }

    /// <summary>Source files of a project folder, without build output.</summary>
    private static IEnumerable<string> Sources(string project)
    {
        string root = Repository.Path("src", project);
        return Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories)
            .Where(p => p.EndsWith(".cs", StringComparison.Ordinal) || p.EndsWith(".csproj", StringComparison.Ordinal))
            .Where(p =>
            {
                // Only the first folder below the project is looked at, so a deeper folder named
                // bin or obj is still searched.
                var first = Path.GetRelativePath(root, p).Split(Path.DirectorySeparatorChar)[0];
                return first is not ("bin" or "obj");
            });
    }

    [Theory]
    [InlineData("Bellows")]
    [InlineData("Bellows.Desktop")]
    public void The_engine_never_names_the_game(string project)
    {
        // Matches whole words anywhere in a line, comments and strings included: Ironmere.Gameplay
        // counts, IronmereX does not.
        var game = new Regex(@"\b(Ironmere|VexaCore|VexaGameplay|VexaAudio|VexaHaptics|VexaAnalytics|VexaGameCore|VexaEase)\b");
        var named = Sources(project)
            .SelectMany(p => File.ReadLines(p).Select((line, i) => (p, i, line)))
            // Test and benchmark assemblies may see the engine's internals; that names them, not the game.
            .Where(x => game.IsMatch(x.line) && !x.line.Contains("InternalsVisibleTo", StringComparison.Ordinal))
            .Select(x => $"{Path.GetRelativePath(Repository.RootFolder, x.p)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(named.Count == 0, "The engine names the game:\n" + string.Join("\n", named));
    }

    [Theory]
    [InlineData("Bellows")]
    [InlineData("Ironmere")]
    [InlineData("Ironmere.App")]
    public void Raylib_is_known_only_to_the_desktop_assembly(string project)
    {
        // Searches the whole text of sources and project files in any letter case, so even a
        // comment that mentions the library fails.
        var found = Sources(project).Where(p => File.ReadAllText(p).Contains("Raylib", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(found.Count == 0, "raylib outside Bellows.Desktop: " + string.Join(", ", found));
    }

    [Theory]
    [InlineData("Bellows")]
    [InlineData("Bellows.Desktop")]
    [InlineData("Ironmere")]
    public void The_plotting_library_is_known_only_to_the_executable(string project)
    {
        string[] plotting = ["ScottPlot", "SkiaSharp", "HarfBuzzSharp"];
        var doc = XDocument.Load(Repository.Path("src", project, project + ".csproj"));
        var packages = doc.Descendants("PackageReference").Select(r => r.Attribute("Include")!.Value).ToList();
        // Compared by prefix, so a package whose name only begins with one of these, such as
        // SkiaSharp.Views, is caught as well.
        Assert.DoesNotContain(packages, p => plotting.Any(l => p.StartsWith(l, StringComparison.OrdinalIgnoreCase)));
        var found = Sources(project).Where(p => plotting.Any(l => File.ReadAllText(p).Contains(l, StringComparison.Ordinal))).ToList();
        Assert.True(found.Count == 0, $"the plotting library in {project}: " + string.Join(", ", found));
    }

    [Fact]
    public void Project_references_run_one_way()
    {
        // What each project may reference, with an empty array for none. These are permissions,
        // not demands: a listed reference that the project does not have passes.
        var allowed = new Dictionary<string, string[]>
        {
            ["Bellows"] = [],
            ["Bellows.Desktop"] = ["Bellows"],
            ["Ironmere"] = ["Bellows"],
            ["Ironmere.App"] = ["Bellows", "Bellows.Desktop", "Ironmere"],
        };
        foreach (var (project, may) in allowed)
        {
            var doc = XDocument.Load(Repository.Path("src", project, project + ".csproj"));
            // Outside Windows a backslash is an ordinary character in a file name, so it is
            // replaced first; ..\Bellows\Bellows.csproj then gives Bellows on each system.
            var refs = doc.Descendants("ProjectReference").Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/'))).ToList();
            Assert.All(refs, r => Assert.True(may.Contains(r), $"{project} references {r}"));
        }
    }

    /// <summary>
    /// Static state the game keeps on purpose, with why it is safe across worlds. Anything else that a
    /// run can change lives in a <c>PerWorld</c> holder, so each world starts fresh.
    /// </summary>
    private static readonly Dictionary<string, string> s_staticAllowList = new()
    {
        ["HapticsDesktop.s_feels"] = "a fixed table of how each haptic type feels, never written",
        ["GameScreenManager.ScreenDir"] = "the fixed resource paths of the screens, filled once",
    };

    [Fact]
    public void The_game_keeps_no_mutable_static_outside_the_short_list()
    {
        var found = StaticState.Find(Repository.Path("src", "Ironmere")).ToList();
        // The key is the innermost type and the member, without namespace or file, so types of the
        // same name share an entry.
        var unexpected = found.Where(d => !s_staticAllowList.ContainsKey($"{d.Type}.{d.Member}"))
            .Select(d => $"{d.File}: {d.Type}.{d.Member} is {d.Why}; keep it in a PerWorld holder (or add it to the list with a reason)").ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
        // An entry whose member is gone, or which the scan no longer counts as mutable, fails
        // here.
        Assert.All(s_staticAllowList.Keys, k => Assert.Contains(found, d => $"{d.Type}.{d.Member}" == k));
    }

    [Fact]
    public void The_static_check_sees_each_kind_of_mutable_static()
    {
        // Find reads from disk, so the sample needs a real folder; the GUID keeps runs at the same
        // time apart.
        string folder = Path.Combine(Path.GetTempPath(), "ironmere-statics", Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "Sample.cs"), """
                class Sample
                {
                    static int s_count;
                    static readonly List<int> s_list = new();
                    static event Action? Changed;
                    static string Name { get; set; } = "";
                    const int Fixed = 1;
                    static readonly string s_text = "";
                    static int Computed => 1;
                }
                """);
            // Checks the order too, which is the order in the source. The constant, the read-only
            // string and the computed property must not appear.
            Assert.Equal(["s_count", "s_list", "Changed", "Name"], StaticState.Find(folder).Select(d => d.Member));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
