namespace Bellows.Tests.Content;

/// <summary>A nested plain record (a struct).</summary>
public struct FixtureRange
{
    public float min;
    public float max;
}
