using System.Net.Sockets;
using System.Runtime.InteropServices;
using Bellows;
using Bellows.Audio;
using Bellows.Desktop;
using Bellows.Desktop.Audio;

namespace Ironmere.Desktop.Tests;

/// <summary>
/// Sound through raylib on an ALSA device that discards what it is given but otherwise behaves like a
/// sound card, so plays, overlaps, loops and stops are real and nothing is heard.
/// </summary>
public sealed partial class RaylibAudioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-audio-tests", Guid.NewGuid().ToString("n"));
    private readonly string? _previousAlsa = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");

    public RaylibAudioTests()
    {
        Directory.CreateDirectory(_dir);
        var conf = Path.Combine(_dir, "asound-null.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\n");
        // The sound library reads the native environment, which the managed one does not reach.
        SetNative("ALSA_CONFIG_PATH", conf);
    }

    [Fact]
    public void Sounds_overlap_loops_keep_playing_and_pause_and_stop_take_effect_at_once()
    {
        WindowThread.Run(() =>
        {
            using var device = RaylibAudioDevice.TryOpen();
            Assert.NotNull(device);
            Assert.True(device.IsAudible);
            var coin = SoundSynth.Create("Coin");
            var music = SoundSynth.Create("Music");

            int first = device.Start(coin, 1f, 1f, false, 0f);
            int second = device.Start(coin, 0.5f, 1.2f, false, 0f);
            int loop = device.Start(music, 0.8f, 1f, true, 0f);
            Assert.Equal(3, new[] { first, second, loop }.Where(h => h != 0).Distinct().Count());
            Assert.Equal(3, device.LiveCount);

            // The null device takes samples as fast as they come, so a sound is soon over; a loop never is.
            var until = DateTime.UtcNow.AddSeconds(0.5);
            while (DateTime.UtcNow < until)
            {
                device.Update();
                Thread.Sleep(10);
            }
            Assert.False(device.IsPlaying(first));
            Assert.True(device.IsPlaying(loop));

            device.SetPaused(loop, true);
            Assert.False(device.IsPlaying(loop));
            device.SetPaused(loop, false);
            Assert.True(device.IsPlaying(loop));
            device.Stop(first);
            device.Stop(second);
            device.Stop(loop);
            Assert.False(device.IsPlaying(loop));
            Assert.Equal(0, device.LiveCount);
            return 0;
        });
    }

    [Fact]
    public void The_desktop_host_plays_the_world_s_sources_through_the_device_and_closes_it_on_exit()
    {
        DisplayGuard.Require();
        var host = new DesktopHost(new DesktopOptions { FrameLimit = 20, Title = "Ironmere audio test" });
        using var world = new World(host.Clock);
        world.ApplicationState.PersistentDataPath = _dir;
        var source = new GameObject("Jukebox").AddComponent<AudioSource>();
        source.clip = SoundSynth.Create("Music");
        source.loop = true;
        source.Play();

        IAudioDevice? during = null;
        int live = 0;
        host.FrameEnded += frame =>
        {
            if (frame != 10) return;
            during = world.Devices.Audio;
            live = ((RaylibAudioDevice)during).LiveCount;
        };
        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));

        Assert.IsType<RaylibAudioDevice>(during);
        Assert.Equal(1, live);
        Assert.False(during!.IsAudible);
        Assert.IsType<RecordingAudioDevice>(world.Devices.Audio);
    }

    /// <summary>
    /// A session can name a sound server that is not there: a variable pointing nowhere, or the socket file
    /// a stopped server left behind. The game then runs silent without a word from the sound libraries.
    /// </summary>
    [Theory]
    [InlineData("named")]
    [InlineData("stale")]
    public void A_sound_server_that_does_not_answer_leaves_the_game_silent_and_quiet(string how)
    {
        DisplayGuard.Require();
        var runtime = Path.Combine(_dir, "run");
        Directory.CreateDirectory(Path.Combine(runtime, "pulse"));
        var environment = new Dictionary<string, string?>
        {
            ["ALSA_CONFIG_PATH"] = null,
            ["XDG_RUNTIME_DIR"] = runtime,
            ["PULSE_SERVER"] = how == "named" ? "unix:" + Path.Combine(runtime, "gone", "native") : null,
        };
        if (how == "stale")
        {
            // A closed socket removes its file, so move the file aside first: it stays, and nobody listens.
            var path = Path.Combine(runtime, "pulse", "native");
            using (var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            {
                listener.Bind(new UnixDomainSocketEndPoint(path + ".tmp"));
                File.Move(path + ".tmp", path);
            }
            Assert.True(File.Exists(path));
        }

        var r = AppProcess.Run(["--frames", "10", "--save-dir", Path.Combine(_dir, "saves")], environment);

        Assert.Equal("", r.StdErr);
        Assert.Equal("", r.StdOut);
        Assert.Equal(0, r.ExitCode);
    }

    public void Dispose()
    {
        SetNative("ALSA_CONFIG_PATH", _previousAlsa);
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static void SetNative(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value is null) _ = unsetenv(name);
        else _ = setenv(name, value, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
