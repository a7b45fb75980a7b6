namespace Bellows.Cameras;

/// <summary>A blend for one pair of cameras, by their object names; "*" (or empty) stands for any camera.</summary>
public sealed class CameraCustomBlend
{
    public const string AnyCamera = "*";

    public string from = AnyCamera;
    public string to = AnyCamera;
    public CameraBlendDefinition blend = new();

    internal static bool Matches(string pattern, string name) => string.IsNullOrEmpty(pattern) || pattern == AnyCamera || pattern == name;
}
