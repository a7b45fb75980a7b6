namespace Bellows;

/// <summary>A plain data object loaded from content (configuration, clips, materials); never lives in a scene.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>The resource path it was loaded from, if any.</summary>
    public string? ResourcePath { get; internal set; }

    /// <summary>Called once after the loader has filled the fields.</summary>
    protected internal virtual void OnLoaded() { }
}
