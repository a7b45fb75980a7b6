/*
 * Groups plain serialized values that ConfigParams exposes as its GeneralData field.
 */
namespace Ironmere.Gameplay;

[Serializable]
public class GeneralData
{
    public float WeaponRevealDuration;
    public bool CanGiveMoneyToPlayerOnStart;
    public int StartMoney;
}
