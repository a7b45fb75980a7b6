using System.Collections;
using Bellows;

namespace VexaCore.Utils;

/// <summary>Runs routines for code that has no component of its own to run them on.</summary>
public sealed class CoroutineHelper : MonoSingleton<CoroutineHelper>
{
    protected override void Init()
    {
    }

    public Routine Run(IEnumerator routine) => StartRoutine(routine);

    public void Stop(Routine handle) => StopRoutine(handle);
}
