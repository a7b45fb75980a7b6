namespace Bellows;

/// <summary>Waits in scaled time. The countdown starts when it is yielded, so one instance can be cached and reused.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; set; }
}
