namespace Bellows.Animation;

/// <summary>What a curve does outside its keys.</summary>
public enum WrapMode
{
    /// <summary>Same as <see cref="Clamp"/> for curves.</summary>
    Default = 0,
    /// <summary>Holds the end value.</summary>
    Once = 1,
    /// <summary>Holds the end value.</summary>
    Clamp = 1,
    /// <summary>Repeats the keyed range.</summary>
    Loop = 2,
    /// <summary>Runs the keyed range forwards, then backwards, and so on.</summary>
    PingPong = 4,
    /// <summary>Holds the end value.</summary>
    ClampForever = 8,
}
