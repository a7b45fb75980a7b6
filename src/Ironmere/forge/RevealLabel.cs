/*
 * Drives the reveal caption from two gameplay events: RevealPositionReached fills both texts and
 * shows the panel, MoveWeaponToSoldier empties them and hides it. Both paths, and the blank state
 * at start, go through Show, which skips a reference that is missing or destroyed. The events are
 * heard only between OnEnable and OnDisable.
 */
using System.Globalization;
using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;

namespace Ironmere.UI;

/// <summary>Names the weapon being shown at the reveal point and its value ("$" and the amount); clears when it leaves for the soldier.</summary>
public class RevealLabel : Behaviour
{
    [SerializeField] private Text? m_nameText = null;
    [SerializeField] private Text? m_valueText = null;
    [SerializeField] private GameObject? m_panel = null;

    protected override void OnEnable()
    {
        GameplayEvents.RevealPositionReached += OnRevealPositionReached;
        GameplayEvents.MoveWeaponToSoldier += OnMoveWeaponToSoldier;
    }

    protected override void OnDisable()
    {
        GameplayEvents.RevealPositionReached -= OnRevealPositionReached;
        GameplayEvents.MoveWeaponToSoldier -= OnMoveWeaponToSoldier;
    }

    protected override void Start() => Show("", "", false);

    /// <summary>
    /// Invariant formatting adds no group separators, so an amount of 1500 reads $1500 in any
    /// locale.
    /// </summary>
    private void OnRevealPositionReached(string weapon, int amount)
        => Show(weapon, "$" + amount.ToString(CultureInfo.InvariantCulture), true);

    private void OnMoveWeaponToSoldier() => Show("", "", false);

    private void Show(string name, string value, bool visible)
    {
        if (IsAlive(m_nameText)) m_nameText!.text = name;
        if (IsAlive(m_valueText)) m_valueText!.text = value;
        if (IsAlive(m_panel)) m_panel!.SetActive(visible);
    }
}
