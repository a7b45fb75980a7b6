namespace Bellows;

/// <summary>An asset that knows how to copy itself (materials with their property tables, meshes).</summary>
public interface ICloneableAsset
{
    Asset CloneAsset();
}
