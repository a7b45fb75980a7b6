/*
 * Holds the blacksmith price ShutButtonReason compares with the player's money; an equal amount is
 * enough.
 */
namespace Ironmere.Gameplay;

[Serializable]
public class AddBlacksmithButtonData
{
    public int BlacksmithPrice;
    public string ButtonName = "";
}
