namespace Bellows;

/// <summary>Base of the things a routine can yield. Custom waits override <see cref="KeepWaiting"/>, polled once per frame.</summary>
public abstract class YieldInstruction
{
    protected internal virtual bool KeepWaiting => false;
}
