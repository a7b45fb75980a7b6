/*
 * Exposes a curve on a component, preset to a 0-to-1 ramp.
 */
using Bellows.Animation;

namespace Bellows.Tests.Animation;

public sealed class CurveHolder : Behaviour
{
    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
}
