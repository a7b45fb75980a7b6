/// <summary>A device's vibration back end.</summary>
public abstract class HapticsBase
{
    public abstract bool IsSupported();

    /// <summary>One pulse of the given kind (a haptic type's number).</summary>
    public abstract void Trigger(int type);
}
