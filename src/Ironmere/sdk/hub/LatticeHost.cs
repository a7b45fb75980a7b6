using System.Collections;
using Bellows;
using VexaCore.Utils;

namespace VexaCore;

/// <summary>
/// The service layer's persistent object: it runs the facade's delayed calls, and it puts changed
/// values on disk when the game is paused, when it quits and every <see cref="AutosaveSeconds"/>.
/// </summary>
/// <remarks>
/// Pause and quit notices go to objects in scene order, and teardown destroys them in the same order.
/// The host keeps itself the last object of its scene, so it saves after every other object has
/// stored what it keeps at that moment (the leaving time stamp at pause, events closed on destroy).
/// </remarks>
public sealed class LatticeHost : MonoSingleton<LatticeHost>
{
    public const float AutosaveSeconds = 30f;

    private float m_sinceAutosave;

    protected override void Init() { }

    public Routine RunInvoke(Action action, float delay) => StartRoutine(InvokeRoutine(action, delay));

    public Routine RunInvokeRepeating(Action action, float delay, float repeatRate, int repetitions)
        => StartRoutine(InvokeRepeatingRoutine(action, delay, repeatRate, repetitions));

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    private static IEnumerator InvokeRepeatingRoutine(Action action, float delay, float repeatRate, int repetitions)
    {
        yield return new WaitForSeconds(delay);
        var wait = new WaitForSeconds(repeatRate);
        int remaining = repetitions;
        while (true)
        {
            action();
            remaining--;
            yield return wait;
            // A count of 0 or less never lands on 0 exactly: it repeats until stopped.
            if (remaining == 0) yield break;
        }
    }

    protected override void Update()
    {
        // Real time, so a paused game (time scale 0) still saves.
        m_sinceAutosave += Time.unscaledDeltaTime;
        if (m_sinceAutosave < AutosaveSeconds) return;
        m_sinceAutosave = 0f;
        if (!Lattice.IsInstalled) return;
        Lattice.Core.SaveBucketData();
        Lattice.Analytics.Flush();
    }

    protected override void LateUpdate()
    {
        // Singletons made after the start-up join this scene behind the host; step back behind them.
        var scene = gameObject.scene;
        if (transform.parent is null && scene.IsValid() && transform.GetSiblingIndex() != scene.rootCount - 1)
            transform.SetAsLastSibling();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !Lattice.IsInstalled) return;
        Lattice.Analytics.SendJoinedEvents();
        SaveNow();
    }

    protected override void OnApplicationQuit()
    {
        if (!Lattice.IsInstalled) return;
        Lattice.Analytics.SendJoinedEvents();
        SaveNow();
    }

    protected override void OnDestroy()
    {
        // Last of the teardown: what other objects stored or closed as they went is saved too.
        if (!Lattice.IsInstalled) return;
        Lattice.Analytics.SendJoinedEvents();
        SaveNow();
        Lattice.Core.m_saveDataManager.Dispose();
    }

    private void SaveNow()
    {
        m_sinceAutosave = 0f;
        Lattice.Core.SaveBucketData();
        Lattice.Analytics.Flush();
    }
}
