namespace Bellows.Tests.Content;

/// <summary>A nested plain record (a class).</summary>
public class FixtureStats
{
    public int hp = 10;
    public float speed = 1f;
    public List<string> tags = new();
}
