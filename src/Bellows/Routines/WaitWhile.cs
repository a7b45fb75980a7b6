/*
 * Holds a routine while its predicate returns true, polled from the next frame on.
 */
namespace Bellows;

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate;

    protected internal override bool KeepWaiting => _predicate();
}
