/*
 * Restarts a particle effect whenever a weapon reaches the reveal point, listening only while the
 * component is enabled.
 */
using Bellows;
using Bellows.Rendering;

namespace Ironmere.Gameplay;

/// <summary>Plays an effect at the reveal point each time a finished weapon arrives there.</summary>
public class RevealEffect : Behaviour
{
    [SerializeField] private ParticleSystem? m_effect = null;

    protected override void OnEnable() => GameplayEvents.RevealPositionReached += OnRevealPositionReached;

    protected override void OnDisable() => GameplayEvents.RevealPositionReached -= OnRevealPositionReached;

    private void OnRevealPositionReached(string weapon, int amount)
    {
        // Falls back to a particle system on this object when none is assigned or the assigned one
        // was destroyed.
        if (!IsAlive(m_effect)) m_effect = GetComponent<ParticleSystem>();
        if (m_effect is null) return;
        // Clears leftover particles so that closely spaced reveals each start afresh.
        m_effect.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        m_effect.Play();
    }
}
