/*
 * Adds a field to FixtureAsset, to test references holding a subclass.
 */
namespace Bellows.Tests.Content;

public class FixtureDerivedAsset : FixtureAsset
{
    public int bonus;
}
