using Bellows;

namespace VexaGameplay;

/// <summary>The authored opponent names: the general list (every script) and the restricted one (Latin script only).</summary>
public sealed class OpponentNameLists : Asset
{
    /// <summary>Where the name supply finds its lists.</summary>
    public const string RESOURCE_PATH = "Names/OpponentNames";

    public List<string> general = new();
    public List<string> restricted = new();
}
