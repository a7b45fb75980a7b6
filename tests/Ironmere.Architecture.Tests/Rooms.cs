namespace Ironmere.Architecture.Tests;

/// <summary>
/// The rooms of the game library, deepest first, and the rule between them: a room uses only rooms on
/// layers below its own. Rooms on one layer do not use each other. docs/architecture.md is this table
/// in words; change both together.
/// </summary>
public static class Rooms
{
    /// <summary>(folder under src/Ironmere, layer). A file belongs to the longest folder that holds it.</summary>
    public static readonly IReadOnlyList<(string Folder, int Layer)> Table =
    [
        ("forge/foundation", 0),
        ("motion", 1),
        ("sdk", 2),
        ("services", 3),
        ("sdk/startup", 4),
        ("flow", 5),
        ("economy", 5),
        ("input", 7),
        ("ghost", 6),
        ("rankings", 6),
        ("view", 6),
        ("flocking", 6),
        ("forge", 8),
        ("forge/flow", 9),
    ];

    /// <summary>
    /// Arrows that run upward on purpose, each with its reason: the event bus and the ingot kinds carry
    /// the line's own types in the signatures the game's events and configuration fix.
    /// </summary>
    public static readonly IReadOnlyList<(string From, string Type, string Why)> Allowed =
    [
        ("forge/foundation/GameplayEvents.cs", "IngotController", "the reveal callbacks carry the ingot being revealed"),
        ("forge/foundation/GameplayEvents.cs", "IProgressRewardable", "the reward-set event carries the set that was made"),
        ("forge/foundation/Ingot.cs", "IngotController", "an ingot kind names the template it spawns"),
    ];

    public static string RoomOf(string file)
    {
        string best = "";
        foreach (var (folder, _) in Table)
        {
            if ((file.StartsWith(folder + "/", StringComparison.Ordinal)) && folder.Length > best.Length) best = folder;
        }
        return best.Length > 0 ? best : throw new InvalidOperationException($"'{file}' is in no room: add its folder to the room table and docs/architecture.md.");
    }

    public static int LayerOf(string room) => Table.First(r => r.Folder == room).Layer;

    /// <summary>Of the files declaring parts of one type, the one in the deepest room: the type exists there.</summary>
    public static string Deepest(IReadOnlyList<string> files)
        => files.OrderBy(f => LayerOf(RoomOf(f))).ThenBy(f => f, StringComparer.Ordinal).First();

    /// <summary>Every use that runs from a room to one on its own layer or above, except the allowed ones.</summary>
    public static IEnumerable<string> WrongWay(SourceGraph graph)
    {
        foreach (var use in graph.Uses)
        {
            string from = RoomOf(use.From), to = RoomOf(use.To);
            if (from == to || LayerOf(to) < LayerOf(from)) continue;
            if (Allowed.Any(a => a.From == use.From && a.Type == use.Type)) continue;
            yield return $"{use.From}:{use.Line} ({from}) uses {use.Type} of {use.To} ({to})";
        }
    }
}
