/*
 * Checks that a log capture holds text rather than live objects, and that its totals keep counting
 * after old entries are dropped. The first test logs about an object, destroys it and forces a
 * collection; the second overfills a small capture and reads it back from a mark.
 */
using System.Runtime.CompilerServices;
using Bellows.Testing;

namespace Bellows.Tests;

public sealed class LogCaptureTests
{
    /// <summary>
    /// Not inlined, so the locals holding the soldier are gone from the stack before the caller
    /// collects; only the weak reference leaves.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LogAboutADestroyedObject(TestWorld world)
    {
        var parent = world.Create("Column");
        var soldier = world.Create("Soldier 3");
        soldier.transform.SetParent(parent.transform, false);
        var body = soldier.AddComponent<Transformless>();
        Log.Info("Weapon Upgraded", body);
        Log.Warning("Soldier left", soldier);
        EngineObject.Destroy(parent);
        world.Step();
        return new WeakReference(soldier);
    }

    private sealed class Transformless : Behaviour
    {
    }

    [Fact]
    public void A_captured_entry_names_its_object_but_does_not_keep_it_alive()
    {
        using var world = new TestWorld();
        using var capture = Log.Capture();
        var soldier = LogAboutADestroyedObject(world);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(soldier.IsAlive);
        Assert.Equal(["Column/Soldier 3 (Transformless)", "Column/Soldier 3 (GameObject)"], capture.Entries.Select(e => e.Context));
    }

    [Fact]
    public void A_bounded_capture_keeps_the_latest_entries_and_counts_them_all()
    {
        using var capture = Log.Capture(capacity: 3);
        for (int i = 0; i < 7; i++)
        {
            if (i % 2 == 0) Log.Error($"error {i}");
            else Log.Warning($"warning {i}");
        }
        // Seven entries written so far, four errors (0, 2, 4, 6) and three warnings. The mark is a
        // position in the running total, not an index into what is kept.
        long mark = capture.Written;
        Log.Info("after the mark");

        Assert.Equal(["warning 5", "error 6", "after the mark"], capture.Messages);
        Assert.Equal(8, capture.Written);
        Assert.Equal(4, capture.ErrorCount);
        Assert.Equal(3, capture.WarningCount);
        Assert.Equal(["after the mark"], capture.Since(mark).Select(e => e.Message));
        // Asking from the very start still yields three, because the earlier five were dropped.
        Assert.Equal(3, capture.Since(0).Count);

        capture.Clear();
        Log.Info("fresh");
        Assert.Equal(["fresh"], capture.Messages);
        Assert.Equal(0, capture.ErrorCount);
    }
}
