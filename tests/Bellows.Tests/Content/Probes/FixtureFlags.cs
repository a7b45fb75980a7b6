/*
 * Gives each colour a bit of its own, so combined values add up: Red | Blue is 5.
 */
namespace Bellows.Tests.Content;

[Flags]
public enum FixtureFlags
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 4,
}
