/*
 * Shares its simple name with Alpha.FixtureTwin; side tells them apart.
 */
namespace Bellows.Tests.Content.Beta;

public class FixtureTwin : Component
{
    public int side = 2;
}
