/*
 * Measures one frame of a world that mixes sound and blends cameras at the same time. Setup builds
 * the music, the effect sources, the camera brain and three virtual cameras on one moving target,
 * then plays 600 frames, ten simulated seconds, as warm-up. Frame is driven wholly by the _frame
 * counter: it triggers sounds, snapshot fades and camera changes at fixed intervals, then advances
 * the clock and steps the world so that they take effect.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Audio;
using Bellows.Cameras;
using Bellows.Rendering;

namespace Ironmere.Benchmarks;

/// <summary>
/// A frame with a looping music bed and a dozen effect sources firing overlapping one-shots through a
/// mixer whose snapshots keep fading, and a camera brain switching between following cameras every
/// second. Both halves must allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class AudioCameraBenchmarks
{
    private ManualClock _clock = null!;
    private World _world = null!;
    private readonly List<AudioSource> _effects = new();
    private readonly List<VirtualCamera> _cameras = new();
    private AudioMixer _mixer = null!;
    private AudioClip _coin = null!;
    private AudioClip _hammer = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _mixer = AudioMixer.CreateDefault();
        _coin = SoundSynth.Create("Coin");
        _hammer = SoundSynth.Create("Hammer");

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.outputAudioMixerGroup = _mixer.FindGroup("Music");
        music.clip = SoundSynth.Create("Music");
        music.loop = true;
        music.Play();
        for (int i = 0; i < 12; i++)
        {
            var source = new GameObject("Effect " + i).AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.outputAudioMixerGroup = _mixer.FindGroup("SFX");
            _effects.Add(source);
        }

        var camera = new GameObject("Main Camera", typeof(Camera), typeof(CameraBrain)) { tag = Camera.MainCameraTag };
        camera.GetComponent<CameraBrain>()!.defaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.5f);
        var target = new GameObject("Target");
        for (int i = 0; i < 3; i++)
        {
            var vcam = new GameObject("Cam " + i).AddComponent<VirtualCamera>();
            vcam.follow = target.transform;
            vcam.lookAt = target.transform;
            // The offsets differ by 3 units in x, so a change of camera has a real distance to
            // blend over.
            vcam.followOffset = new Vector3(i * 3f, 4f, -8f);
            vcam.followDamping = 0.3f;
            _cameras.Add(vcam);
        }
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        if (_frame % 5 == 0)
        {
            // Frame 5 plays the hammer on source 1, frame 10 the coin on source 2. A source's turn
            // returns every 60 frames, and as 12 is even it gets the same clip each time.
            var source = _effects[(_frame / 5) % _effects.Count];
            source.PlayOneShot((_frame / 5) % 2 == 0 ? _coin : _hammer, 0.8f);
        }
        // Frame 90 fades to "All", frame 180 to "Music"; each fade lasts 30 frames of the 90.
        if (_frame % 90 == 0) _mixer.FindSnapshot((_frame / 90) % 2 == 0 ? "Music" : "All")!.TransitionTo(0.5f);
        if (_frame % 60 == 0)
        {
            // One camera gets 20 and the others 10, so there is no tie: camera 1 at frame 60, 2 at
            // 120, 0 at 180.
            for (int i = 0; i < _cameras.Count; i++) _cameras[i].priority = i == (_frame / 60) % _cameras.Count ? 20 : 10;
        }
        _cameras[0].follow!.position = new Vector3(MathF.Sin(_frame * 0.02f) * 5f, 0f, 0f);
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }
}
