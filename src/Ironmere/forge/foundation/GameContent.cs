using System.Reflection;

namespace Ironmere.Gameplay;

/// <summary>The game library as its content sees it: the assembly whose types scenes, templates and assets may name.</summary>
public static class GameContent
{
    public static Assembly Assembly { get; } = typeof(GameContent).Assembly;
}
