/*
 * Checks delayed calls and messages that find their method by name. Target logs the frame in which
 * it was called, and Messaged logs the argument it was given. Problems such as an unknown method
 * or a missing receiver are expected as logged errors, not exceptions.
 */
using Bellows.Testing;

namespace Bellows.Tests;

public sealed class InvokeTests : IDisposable
{
    /// <summary>
    /// With frames of 0.1 s, a delay of 0.3 s falls due in frame 3.
    /// </summary>
    private readonly TestWorld _world = new(frameTime: 0.1f);

    public void Dispose() => _world.Dispose();

    private sealed class Target : Behaviour
    {
        public readonly List<int> Frames = new();
        private void Fire() => Frames.Add(Time.frameCount);
        /// <summary>
        /// Logs the frame negated, so its entries stand apart from those of Fire in one list.
        /// </summary>
        public void Other() => Frames.Add(-Time.frameCount);
    }

    [Fact]
    public void Invoke_by_name_fires_once_after_the_delay()
    {
        var t = new GameObject("t").AddComponent<Target>();
        t.Invoke("Fire", 0.3f);
        Assert.True(t.IsInvoking("Fire"));
        _world.Step(6);
        Assert.Equal([3], t.Frames);
        Assert.False(t.IsInvoking("Fire"));
    }

    [Fact]
    public void Invoke_repeating_and_cancel_by_name()
    {
        var t = new GameObject("t").AddComponent<Target>();
        t.InvokeRepeating("Fire", 0.1f, 0.2f);
        t.Invoke("Other", 0.5f);
        _world.Step(4);
        t.CancelInvoke("Fire");
        _world.Step(4);
        // Fire runs at 0.1 s and 0.3 s, then is cancelled after frame 4, before its next turn at
        // 0.5 s. Other was not cancelled and still runs in frame 5.
        Assert.Equal([1, 3, -5], t.Frames);
    }

    [Fact]
    public void Unknown_method_logs_an_error_and_destroyed_targets_are_dropped()
    {
        var t = new GameObject("t").AddComponent<Target>();
        t.Invoke("Missing", 0f);
        Assert.Single(_world.LogCapture.Errors);
        t.Invoke("Fire", 0.2f);
        // Destroyed before the 0.2 s are up, so the pending call must be dropped.
        EngineObject.Destroy(t.gameObject);
        _world.Step(4);
        Assert.Empty(t.Frames);
    }

    [Fact]
    public void SendMessage_calls_every_behaviour_with_the_method_and_reports_no_receiver()
    {
        var go = new GameObject("m");
        var a = go.AddComponent<Messaged>();
        var b = go.AddComponent<Messaged>();
        go.SendMessage("Hit", 3);
        go.SendMessage("Ping");
        Assert.Equal(["Hit 3", "Ping"], a.Calls);
        Assert.Equal(["Hit 3", "Ping"], b.Calls);
        go.SendMessage("Nobody");
        go.SendMessage("Nobody", null, SendMessageOptions.DontRequireReceiver);
        // Just the first "Nobody" logs an error; the second opts out of needing a receiver.
        Assert.Single(_world.LogCapture.Errors);
    }

    private sealed class Messaged : Behaviour
    {
        public readonly List<string> Calls = new();
        private void Hit(int amount) => Calls.Add($"Hit {amount}");
        private void Ping() => Calls.Add("Ping");
    }
}
