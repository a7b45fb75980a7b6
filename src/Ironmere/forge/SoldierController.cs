using Bellows;

namespace Ironmere.Gameplay;

/// <summary>One soldier of the column: steps forward, takes a weapon, cheers and runs off.</summary>
public class SoldierController : Behaviour
{
    [SerializeField] private Transform? m_weaponTransform = null;
    [SerializeField] private List<GameObject> m_weapons = new();

    public Transform? WeaponTransform => m_weaponTransform;

    public List<GameObject> Weapons => m_weapons;

    public void OnHoldingWeapon() { }
}
