/*
 * Extends FixtureAsset with a bonus of its own, unrelated to FixtureDerivedAsset.
 */
namespace Bellows.Tests.Content;

public class FixtureSpecialAsset : FixtureAsset
{
    public int bonus;
}
