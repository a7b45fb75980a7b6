namespace VexaGameplay;

/// <summary>The value curve of an upgrade: what each level yields.</summary>
[Serializable]
public class UpgradeValue
{
    public bool exponential;
    public bool quadratic;
    public float initialValue;
    public float increaseValue;

    /// <summary>A positive value caps the result; 0 or less means no cap.</summary>
    public float maxValue;

    /// <summary>Taken off once per level.</summary>
    public float decay;

    /// <summary>Per-level values; when present and not empty they replace the formula.</summary>
    public float[]? manualEntry;
}
