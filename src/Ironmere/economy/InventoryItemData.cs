using Bellows;
using Bellows.Rendering;

/// <summary>A collectable item as the inventory knows it: an id and a picture for menus.</summary>
public class InventoryItemData : Asset
{
    public string clientID = "";
    public Sprite? displayImage;
}
