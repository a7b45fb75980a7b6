/*
 * Numbers its modes from 0, so an unset field reads Idle.
 */
namespace Bellows.Tests.Content;

public enum FixtureMode
{
    Idle,
    Walk,
    Run,
}
