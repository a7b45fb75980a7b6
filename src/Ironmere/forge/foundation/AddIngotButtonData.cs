/*
 * Holds the ingot price ShutButtonReason uses for any add button that is not a blacksmith's.
 */
namespace Ironmere.Gameplay;

[Serializable]
public class AddIngotButtonData
{
    public int IngotPrice;
    public string ButtonName = "";
}
