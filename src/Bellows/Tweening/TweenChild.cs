namespace Bellows.Tweening;

/// <summary>A tween placed on a sequence's timeline.</summary>
internal struct TweenChild
{
    public TweenCore Core;
    public double Start;

    public TweenChild(TweenCore core, double start)
    {
        Core = core;
        Start = start;
    }
}
