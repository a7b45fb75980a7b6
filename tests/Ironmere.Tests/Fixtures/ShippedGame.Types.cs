using System.Reflection;

namespace Ironmere.Tests.Fixtures;

internal static partial class ShippedGame
{
    /// <summary>The assemblies besides the engine's whose types the content may name: the game's, and this one's test types.</summary>
    public static IReadOnlyList<Assembly> ContentAssemblies => TestGameContent.Types;
}
