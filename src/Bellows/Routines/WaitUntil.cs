/*
 * Holds a routine until its predicate returns true, polled from the next frame on.
 */
namespace Bellows;

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    protected internal override bool KeepWaiting => !_predicate();
}
