namespace Bellows.Tests.Content.Alpha;

/// <summary>Shares its simple name with Beta.FixtureTwin, so content must use the full name.</summary>
public class FixtureTwin : Component
{
    public int side = 1;
}
