namespace Bellows.Tests.Animation;

/// <summary>A second behaviour on the animated object, so events are seen to reach every one.</summary>
public sealed class OtherProbe : Behaviour
{
    public int strikes;

    private void Strike() => strikes++;
}
