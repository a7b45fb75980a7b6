using System.Globalization;
using Bellows;
using Ironmere.SaveProbe;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Sdk;

/// <summary>
/// Child processes save in a loop and are killed at random moments; after every kill the file must
/// open cleanly and hold one whole generation, never a mix and never less than what was reported saved.
/// </summary>
public sealed class SaveDurabilityTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ironmere-durability", Guid.NewGuid().ToString("n"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_last_completed_save_or_the_one_in_flight()
    {
        const int Lanes = 4;
        const int KillsPerLane = 75;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var dir = Path.Combine(_root, "lane" + lane.ToString(CultureInfo.InvariantCulture));
            var random = new Random(1000 + lane);
            long previous = 0;
            int kill = 0;
            for (; kill < KillsPerLane && failures.IsEmpty; kill++)
            {
                using var probe = SaveProbeRunner.Start(dir, writer: 1);
                long ready = probe.WaitReady();
                if (ready < previous) failures.Add($"lane {lane} kill {kill}: started from generation {ready}, below {previous}");
                // Half the kills land anywhere from start-up on (the first save included), half once saving
                // is under way, so a slow machine (first saves still compiling) still sees kills mid-save.
                if (kill % 2 == 1 && !probe.WaitForSaves(ready + 1))
                    failures.Add($"lane {lane} kill {kill}: the probe completed no save: {probe.Errors}");
                Thread.Sleep(random.Next(0, 40));
                probe.Kill();

                long saved = Math.Max(probe.LastSaved, ready), started = Math.Max(probe.LastStarted, ready);
                var (writer, generation, problem) = ReadState(dir);
                if (problem is not null) failures.Add($"lane {lane} kill {kill}: {problem}");
                else if (writer != 1 && generation != 0) failures.Add($"lane {lane} kill {kill}: writer {writer}");
                else if (generation < saved || generation > started || started > saved + 1)
                    failures.Add($"lane {lane} kill {kill}: file holds generation {generation}, reported saved {saved}, last begun {started}");
                if (probe.Errors.Length > 0) failures.Add($"lane {lane} kill {kill}: probe said: {probe.Errors}");
                previous = generation;
            }
            // Only a lane that ran all its kills can say this; one stopped by another lane's failure may not have saved yet.
            if (kill == KillsPerLane && previous == 0) failures.Add($"lane {lane}: no save ever completed");
        });
        Assert.Empty(failures);
    }

    [Fact]
    public void Two_processes_saving_to_one_folder_never_mix_their_saves()
    {
        const int Rounds = 40;
        var dir = Path.Combine(_root, "shared");
        var random = new Random(77);
        for (int round = 0; round < Rounds; round++)
        {
            using var first = SaveProbeRunner.Start(dir, writer: 1);
            using var second = SaveProbeRunner.Start(dir, writer: 2);
            long[] ready = [0, first.WaitReady(), second.WaitReady()];
            // Both are in their save loops, however slowly this machine started them, before the kills.
            Assert.True(first.WaitForSaves(ready[1] + 1), "the first probe completed no save: " + first.Errors);
            Assert.True(second.WaitForSaves(ready[2] + 1), "the second probe completed no save: " + second.Errors);
            Thread.Sleep(random.Next(0, 40));
            first.Kill();
            Thread.Sleep(random.Next(0, 20));
            second.Kill();

            var (writer, generation, problem) = ReadState(dir);
            Assert.Null(problem);
            Assert.InRange(writer, 1, 2);
            var probe = writer == 1L ? first : second;
            // Every save rewrites every value, so the file is the last writer's latest save: at least the
            // one it reported before dying, at most the one it had begun.
            Assert.InRange(generation, probe.LastSaved, probe.LastStarted);
            Assert.Equal("", first.ErrorsBesidesLockWaits + second.ErrorsBesidesLockWaits);
        }
    }

    /// <summary>Opens the file the way the game does and checks every value names the same writer and generation.</summary>
    private static (long Writer, long Generation, string? Problem) ReadState(string dir)
    {
        using var log = Log.Capture();
        var sink = Log.Sink;
        Log.Sink = null;
        try
        {
            using var save = new SaveDataManager(dir);
            save.RegisterBuckets([new BucketCore(), new BucketGameplaySubmodule(), new BucketGameplay()]);
            if (log.Entries.Count > 0) return (0, 0, "opening logged: " + log.Entries[0].Message);
            if (Directory.GetFiles(dir, "*unreadable*").Length > 0) return (0, 0, "the file was set aside as unreadable");

            long encoded = save.GetLong(ProbeValues.CounterKey, 0, ProbeValues.CounterSubKey);
            if (encoded == 0) return (0, 0, null);
            var mixed = new List<string>();
            for (int c = 0; c < ProbeValues.Currencies; c++)
            {
                long v = save.GetLong(ProbeValues.CounterKey, -1, "c" + c.ToString(CultureInfo.InvariantCulture));
                if (v != encoded) mixed.Add($"c{c}={v}");
            }
            string text = encoded.ToString(CultureInfo.InvariantCulture);
            if (save.GetString("current_cosmetic", "") != text) mixed.Add("current_cosmetic=" + save.GetString("current_cosmetic", ""));
            var items = save.GetList<string>("unlocked_items");
            if (items.Count != 64 || items.Any(i => !i.StartsWith(text + "-", StringComparison.Ordinal))) mixed.Add($"unlocked_items ({items.Count})");
            long generation = ProbeValues.Generation(encoded);
            if (save.GetFloat("upgrade_decay", -1f, "probe") != generation) mixed.Add("upgrade_decay");
            return mixed.Count == 0
                ? (encoded / ProbeValues.WriterFactor, generation, null)
                : (0, 0, $"generation {encoded} mixed with {string.Join(", ", mixed)}");
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
