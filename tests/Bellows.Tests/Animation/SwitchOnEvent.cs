/*
 * Restarts "second" from inside an event handler; needs an Animator alongside.
 */
using Bellows.Animation;

namespace Bellows.Tests.Animation;

public sealed class SwitchOnEvent : Behaviour
{
    private void Switch() => GetComponent<Animator>()!.Play("second", 0, 0f);
}
