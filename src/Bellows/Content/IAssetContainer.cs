namespace Bellows.Content;

/// <summary>
/// An asset that holds named parts (a mixer's groups and snapshots): "@Asset/Path/Part" reaches a
/// part when no resource of its own lives at that path.
/// </summary>
public interface IAssetContainer
{
    /// <summary>The part at <paramref name="subPath"/> that fits <paramref name="wanted"/>, or null.</summary>
    Asset? FindSubAsset(string subPath, Type wanted);
}
