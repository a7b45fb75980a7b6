/*
 * Measures a complete drawn frame of particles, sprites, lines and a queued mesh in an open
 * window. Setup opens the window, fills the world, and registers Draw in the world's render phase,
 * so a single Step in Frame both updates and draws. The warm-up frames bring the particle systems
 * to their full population before measuring. Cleanup releases the world and the renderer while the
 * window still exists.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Desktop;
using Bellows.Desktop.Rendering;
using Bellows.Rendering;
using static Raylib_cs.Raylib;

namespace Ironmere.Benchmarks;

/// <summary>
/// A drawn frame in a real window with 5,000 additive particles and 2,000 alpha-blended ones (sorted far
/// to near every frame) as billboards, a hundred sprites and twenty lines,
/// plus a mesh queued through Graphics.DrawMesh: the engine step and the 3D pass allocate nothing.
/// Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class EffectsDrawBenchmarks
{
    private sealed class Drawer : Behaviour
    {
        private readonly Mesh _mesh = PrimitiveMeshes.Cube();
        private readonly Material _material = new(Material.Unlit) { color = Color.yellow };

        /// <summary>
        /// Queued anew on every update, as a DrawMesh call lasts for one frame only.
        /// </summary>
        protected override void Update() => Graphics.DrawMesh(_mesh, new Vector3(0f, 3f, 0f), Quaternion.Identity, _material, 0);
    }

    private ManualClock _clock = null!;
    private World _world = null!;
    private SceneRenderer _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Checked before the window is opened, so a machine without a display gets a readable
        // reason.
        if (DesktopHost.FindDisplayProblem() is { } problem) throw new InvalidOperationException(problem);
        Log.Sink = null;
        // Set before InitWindow, which otherwise logs its start-up information.
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(800, 600, "Ironmere effects benchmark");
        _clock = new ManualClock();
        _world = new World(_clock);
        _world.DisplayState.Resize(800, 600);

        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0f, 2f, -12f);
        cam.AddComponent<Camera>();

        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.maxParticles = 5000;
        // 2500 a second living 2 seconds gives 5000, exactly maxParticles; the smoke below
        // balances the same way, 1000 times 2 being 2000.
        ps.rateOverTime = 2500f;
        ps.startLifetime = 2f;
        ps.startSize = 0.1f;
        ps.material = new Material(ParticleSystem.AdditiveShader) { mainTexture = EffectsModule.SoftDisc() };

        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        smoke.maxParticles = 2000;
        smoke.rateOverTime = 1000f;
        smoke.startLifetime = 2f;
        smoke.shapeType = ParticleSystemShapeType.Sphere;
        smoke.startColor = new Color(0.7f, 0.7f, 0.8f, 0.5f);

        var picture = new Texture2D(8, 8);
        var sprite = Sprite.Create(picture, default, new Vector2(0.5f, 0.5f), 8f);
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Sprite " + i);
            // Integer division gives the row: sprite 37 lands at x 2, y -2. The grid spans -5 to 4
            // both ways.
            go.transform.position = new Vector3(i % 10 - 5f, i / 10 - 5f, 2f);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
        }
        for (int i = 0; i < 20; i++)
        {
            var line = new GameObject("Line " + i).AddComponent<LineRenderer>();
            line.SetPositions([new Vector3(-5f, i * 0.3f, 0f), new Vector3(0f, i * 0.3f + 1f, 0f), new Vector3(5f, i * 0.3f, 0f)]);
        }
        new GameObject("Drawer").AddComponent<Drawer>();

        _scene = new SceneRenderer();
        _world.AddSystem(FramePhase.Render, Draw);
        // 200 frames are about 3.3 simulated seconds, longer than the 2-second lifetimes, so both
        // systems are full and particles are already being replaced.
        for (int i = 0; i < 200; i++) Frame();
    }

    private void Draw()
    {
        BeginDrawing();
        _scene.Draw(_world);
        EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _scene.Dispose();
        // Last, because closing the window destroys the graphics context that the renderer's
        // resources belong to.
        CloseWindow();
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }
}
