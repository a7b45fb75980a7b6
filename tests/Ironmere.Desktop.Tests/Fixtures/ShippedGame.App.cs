using System.Reflection;
using Ironmere.App;

namespace Ironmere.Tests.Fixtures;

internal static partial class ShippedGame
{
    /// <summary>The assemblies besides the engine's whose types the content may name, as the program lists them (the game's and the app's demos).</summary>
    public static IReadOnlyList<Assembly> ContentAssemblies => GameRun.ContentAssemblies;
}
