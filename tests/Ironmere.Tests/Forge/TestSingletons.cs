using Bellows;
using VexaCore.Utils;

namespace Ironmere.Tests.Forge;

/// <summary>Counts its set-ups; tests zero the count when they start.</summary>
public sealed class CountedSingleton : MonoSingleton<CountedSingleton>
{
    public static int InitCalls;
    public static bool WasTemporaryAtInit;

    protected override void Init()
    {
        InitCalls++;
        WasTemporaryAtInit = isTemporaryInstance;
    }
}

public sealed class UnusedSingleton : MonoSingleton<UnusedSingleton>
{
    protected override void Init() { }
}

public abstract class AbstractSingleton : MonoSingleton<AbstractSingleton>
{
    protected override void Init() { }
}

public sealed class ConcreteSingleton : AbstractSingleton { }

/// <summary>A plain component placed after a singleton on the same object.</summary>
public sealed class AwakeProbe : Behaviour
{
    public bool Woke;

    protected override void Awake() => Woke = true;
}
