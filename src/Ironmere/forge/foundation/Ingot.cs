namespace Ironmere.Gameplay;

/// <summary>One kind of ingot that can spawn on the belt.</summary>
[Serializable]
public class Ingot
{
    public IngotController? IngotPrefab;
    public string name = "";
    public int value;
}
