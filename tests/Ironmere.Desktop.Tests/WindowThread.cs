using System.Collections.Concurrent;

namespace Ironmere.Desktop.Tests;

/// <summary>
/// One thread for every window the tests open. Test methods (async ones especially) start on
/// whichever pool thread is free, and opening a GL window on a new thread after closing one on
/// another now and then crashes the driver inside raylib's start-up; the game itself only ever uses
/// its main thread, so the tests keep to one thread too.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<Action> s_work = new();
    private static readonly Thread s_thread = Start();

    private static Thread Start()
    {
        var thread = new Thread(() =>
        {
            foreach (var work in s_work.GetConsumingEnumerable()) work();
        })
        {
            IsBackground = true,
            Name = "window thread",
        };
        thread.Start();
        return thread;
    }

    /// <summary>Runs <paramref name="work"/> on the window thread and waits for its result.</summary>
    public static T Run<T>(Func<T> work)
    {
        if (Thread.CurrentThread == s_thread) return work();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        s_work.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }
}
