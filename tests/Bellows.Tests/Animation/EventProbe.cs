/*
 * Logs animation events in arrival order, with one private handler for each parameter shape: none,
 * float, int, string and the whole event. Only Strike records the frame; the others record what
 * they received.
 */
using Bellows.Animation;

namespace Bellows.Tests.Animation;

/// <summary>Records animation event calls as "Method(argument)@frame".</summary>
public sealed class EventProbe : Behaviour
{
    public readonly List<string> calls = new();

    private void Strike() => calls.Add($"Strike@{Time.frameCount}");

    private void Step(float weight) => calls.Add($"Step({weight})");

    private void Count(int n) => calls.Add($"Count({n})");

    private void Say(string? text) => calls.Add($"Say({text})");

    private void Whole(AnimationEvent e) => calls.Add($"Whole({e.functionName} {e.time})");
}
