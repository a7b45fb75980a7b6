namespace Bellows;

/// <summary>
/// One line of the log. The object it was about is kept as text (its path and type), never as the
/// object, so a capture that lives for a whole session keeps no destroyed object alive.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context)
{
    public override string ToString() => Level == LogLevel.Info ? Message : $"{Level}: {Message}";

    /// <summary>"path (Type)" for an object in a scene, "name (Type)" for an asset, null for none.</summary>
    public static string? Describe(EngineObject? context) => context switch
    {
        null => null,
        GameObject go => go.IsDestroyed ? $"{go.name} (GameObject, destroyed)" : $"{go.GetPath()} (GameObject)",
        Component c when c.IsAttached && !c.gameObject.IsDestroyed => $"{c.gameObject.GetPath()} ({c.GetType().Name})",
        _ => $"{context.name} ({context.GetType().Name})",
    };
}
