/*
 * Small config and singleton types for tests of resource lookup and wake order, with public fields
 * that record what happened.
 */
using VexaCore.Utils;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

public sealed class OldFolderConfig : GenericConfig<OldFolderConfig>
{
    public string Where = "";
}

public sealed class BothPlacesConfig : GenericConfig<BothPlacesConfig>
{
    public string Where = "";
}

public sealed class MissingConfig : GenericConfig<MissingConfig> { }

/// <summary>Placed first in the fixture scene; its set-up asks for the singleton placed after it.</summary>
public sealed class AskingSingleton : MonoSingleton<AskingSingleton>
{
    public AnsweringSingleton? Answer;

    /// <summary>
    /// Runs during this singleton's own set-up, so Instance has to find the other one before its
    /// turn to wake.
    /// </summary>
    protected override void Init() => Answer = AnsweringSingleton.Instance;
}

public sealed class AnsweringSingleton : MonoSingleton<AnsweringSingleton>
{
    public string Label = "";
    public int Wakes;
    public int InitCalls;

    protected override void Awake()
    {
        base.Awake();
        // Read after base.Awake, so a copy destroyed there is not counted.
        if (!IsDestroyed) Wakes++;
    }

    protected override void Init() => InitCalls++;
}
