namespace VexaGameplay;

/// <summary>A time decay of an upgrade's value, kept per upgrade and applied only while enabled.</summary>
[Serializable]
public class UpgradeDecayData
{
    public float minValue;
    public float maxValue;
    public bool enabled;
    public float decay;
}
