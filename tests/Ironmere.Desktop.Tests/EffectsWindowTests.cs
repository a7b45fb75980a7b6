/*
 * Renders small scenes in a real window and checks the pixels of a saved screenshot or of a
 * texture read back. Each test first requires a display, then builds a world on the host's clock,
 * places cameras and objects, and hooks FrameEnded before the host runs. The hook projects world
 * points to screen points and does the render texture work while the window is open; the colours
 * are asserted after the run has returned. Objects stand still and use flat, pure colours, so a
 * point projected early still matches the final picture and can be compared exactly.
 */
using System.Numerics;
using Bellows;
using Bellows.Desktop;
using Bellows.Rendering;
using Bellows.UI;
using Color = Bellows.Color;
using Texture2D = Bellows.Rendering.Texture2D;

namespace Ironmere.Desktop.Tests;

/// <summary>Sprites, lines, particles, queued meshes and render textures in a real window.</summary>
public sealed class EffectsWindowTests : IDisposable
{
    /// <summary>
    /// A fresh folder name for each test instance, so screenshots of different tests cannot be
    /// mixed up. Only the path is made here, not the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-effects-tests", Guid.NewGuid().ToString("n"));

    private static Camera AddCamera(string name, Vector3 position, Color background, RenderTexture? target = null)
    {
        // Only a camera that draws to the screen gets the main camera tag; one with a target
        // texture must not be taken for it.
        var go = new GameObject(name) { tag = target is null ? Camera.MainCameraTag : "Untagged" };
        go.transform.position = position;
        var camera = go.AddComponent<Camera>();
        camera.backgroundColor = background;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.fieldOfView = 60f;
        camera.targetTexture = target;
        return camera;
    }

    private static Material Unlit(Color c) => new(Material.Unlit) { color = c };

    /// <summary>Queues a cube every frame, as game code drawing without an object would.</summary>
    private sealed class CubeDrawer : Behaviour
    {
        public Material? material;
        public Vector3 where;
        /// <summary>
        /// The default of -1 asks for the whole mesh; zero or more picks a single part.
        /// </summary>
        public int subMesh = -1;

        /// <summary>
        /// Scale comes first in the product, so it grows the cube about its own centre. The other
        /// way round it would also stretch the position, moving a cube meant for height 4 to 4.8.
        /// </summary>
        protected override void Update()
            => Graphics.DrawMesh(PrimitiveMeshes.Cube(), Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateTranslation(where), material, 0, null, subMesh);
    }

    [Fact]
    public void Sprites_lines_particles_and_queued_meshes_are_drawn_where_the_camera_puts_them()
    {
        DisplayGuard.Require();
        var path = Path.Combine(_dir, "effects.png");
        var host = new DesktopHost(new DesktopOptions { Width = 800, Height = 600, FrameLimit = 10, ScreenshotPath = path, Title = "Ironmere effects test" });
        using var world = new World(host.Clock);
        // From 10 units away with a 60 degree field of view, the camera sees about 5.8 units up
        // and down and 7.7 to each side at z = 0. All the sampled points, up to 5 across and 4 up,
        // lie inside that.
        var camera = AddCamera("Camera", new Vector3(0, 0, -10), Color.black);

        // A 2x2 picture: red and green along the bottom, blue and white along the top.
        var picture = new Texture2D(2, 2) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        // Point filtering keeps the four pixels as hard-edged blocks, so a sample inside a block
        // gives its pure colour and no blend with its neighbour.
        picture.SetPixels([Color.red, Color.green, Color.blue, Color.white]);
        picture.Apply();
        var spriteGo = new GameObject("Sprite");
        spriteGo.transform.position = new Vector3(-3.5f, 0, 0);
        // The picture is only two pixels wide, so it needs a large scale for its quarters to be
        // sampled apart, 0.6 units either side of the centre at x = -3.5.
        spriteGo.transform.localScale = new Vector3(150f, 150f, 1f);
        spriteGo.AddComponent<SpriteRenderer>().sprite = Sprite.Create(picture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));

        var flippedGo = new GameObject("Flipped");
        flippedGo.transform.position = new Vector3(-3.5f, -3.2f, 0);
        flippedGo.transform.localScale = new Vector3(100f, 100f, 1f);
        var flipped = flippedGo.AddComponent<SpriteRenderer>();
        flipped.sprite = Sprite.Create(picture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // Mirroring swaps left and right only: the bottom row, red then green, must read green
        // then red.
        flipped.flipX = true;

        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, -2.5f, 0), new Vector3(0, 2.5f, 0)]);
        // The width of 0.6 reaches 0.3 to each side of x = 0, so the sample at 0 hits the line and
        // the one at 0.8 must find the black background.
        line.startWidth = line.endWidth = 0.6f;
        line.startColor = line.endColor = new Color(0f, 1f, 1f);

        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(3.5f, 0, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        // With no speed and no radius the particles stay stacked on one spot, and a lifetime of
        // 100 seconds outlasts the ten frames. Turning playOnAwake off leaves the three from Emit
        // as the ones expected.
        ps.startSpeed = 0f;
        ps.startLifetime = 100f;
        ps.startSize = 2f;
        ps.shapeType = ParticleSystemShapeType.Sphere;
        ps.radius = 0f;
        ps.startColor = new Color(1f, 0.5f, 0f);
        // Blending must add up for the check to pass: one orange quad gives green of about 128,
        // while three give 1.5, which clips to full and clears the threshold of 200.
        ps.material = new Material(ParticleSystem.AdditiveShader) { mainTexture = new Texture2D(2, 2) };
        ps.Emit(3);

        var drawer = new GameObject("Drawer").AddComponent<CubeDrawer>();
        drawer.material = Unlit(Color.yellow);
        drawer.where = new Vector3(0, 4f, 0);
        // The cube has one part: part 0 is drawn, and a part it does not have is nothing at all, as a
        // renderer with more materials than parts draws nothing with the extra ones.
        foreach (var (x, part) in new[] { (5f, 0), (-5f, 3) })
        {
            var one = new GameObject("Part drawer").AddComponent<CubeDrawer>();
            one.material = Unlit(Color.yellow);
            one.where = new Vector3(x, 4f, 0);
            one.subMesh = part;
        }

        var expected = new Dictionary<string, Vector3>();
        host.FrameEnded += frame =>
        {
            // One projection is enough because neither camera nor objects move; it is done during
            // the run, when the window the points refer to is there.
            if (frame != 1) return;
            foreach (var (name, p) in new[]
            {
                ("sprite-bl", new Vector3(-4.1f, -0.6f, 0)), ("sprite-br", new Vector3(-2.9f, -0.6f, 0)),
                ("sprite-tl", new Vector3(-4.1f, 0.6f, 0)), ("sprite-tr", new Vector3(-2.9f, 0.6f, 0)),
                ("flipped-bl", new Vector3(-3.9f, -3.6f, 0)), ("flipped-br", new Vector3(-3.1f, -3.6f, 0)),
                ("line", new Vector3(0, 0, 0)), ("beside-line", new Vector3(0.8f, 0, 0)),
                ("particles", new Vector3(3.5f, 0, 0)), ("cube", new Vector3(0, 4f, 0)),
                ("part-0", new Vector3(5f, 4f, 0)), ("part-3", new Vector3(-5f, 4f, 0)),
            })
            {
                expected[name] = camera.WorldToScreenPoint(p);
            }
        };

        // The host runs on the window thread, and the call returns its exit code once the frame
        // limit ends the run. Only then can the screenshot be loaded and the projected points be
        // used.
        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        var shot = Screenshot.Load(path);
        (int R, int G, int B) At(string name) => shot.AtBottomLeft(expected[name].X, expected[name].Y);

        Assert.Equal((255, 0, 0), At("sprite-bl"));
        Assert.Equal((0, 255, 0), At("sprite-br"));
        Assert.Equal((0, 0, 255), At("sprite-tl"));
        Assert.Equal((255, 255, 255), At("sprite-tr"));
        Assert.Equal((0, 255, 0), At("flipped-bl"));
        Assert.Equal((255, 0, 0), At("flipped-br"));
        Assert.Equal((0, 255, 255), At("line"));
        Assert.Equal((0, 0, 0), At("beside-line"));
        // Three additive quads over each other: orange summed past full red.
        var spark = At("particles");
        Assert.True(spark.R == 255 && spark.G > 200 && spark.B == 0, $"expected summed orange at the particles, got rgb{spark}");
        Assert.Equal((255, 255, 0), At("cube"));
        Assert.Equal((255, 255, 0), At("part-0"));
        Assert.Equal((0, 0, 0), At("part-3"));
    }

    [Fact]
    public void A_camera_draws_into_a_render_texture_that_ReadPixels_brings_back_and_a_surface_shows_the_right_way_up()
    {
        DisplayGuard.Require();
        var path = Path.Combine(_dir, "monitor.png");
        var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 240, FrameLimit = 6, ScreenshotPath = path, Title = "Ironmere render texture test" });
        using var world = new World(host.Clock);
        var rt = new RenderTexture(64, 64);
        // This camera stands at x = 0 and sees about 2.9 units to each side at z = 0, so the
        // monitor at x = 100 is never in its picture and cannot show itself.
        AddCamera("Offscreen", new Vector3(0, 0, -5), Color.magenta, rt);

        // Far off to the side, a screen camera looks at a quad that shows the render texture.
        var screenCamera = AddCamera("Screen", new Vector3(100, 0, -2), Color.black);
        var monitor = new GameObject("Monitor");
        monitor.transform.position = new Vector3(100, 0, 0);
        // The quad reaches 1 unit from its centre, while the screen camera, 2 units away, sees
        // about 1.15 up and 1.54 sideways. The monitor fills most of the view with a black rim
        // around it.
        monitor.transform.localScale = new Vector3(2f, 2f, 1f);
        monitor.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Quad();
        monitor.AddComponent<MeshRenderer>().sharedMaterial = new Material(Material.Unlit) { mainTexture = rt };

        // A red cube in the middle of the view and a green one near its top.
        foreach (var (name, at, colour) in new[] { ("Red", Vector3.Zero, Color.red), ("Green", new Vector3(0, 1.9f, 0), Color.green) })
        {
            var go = new GameObject(name);
            go.transform.position = at;
            // Half a unit of height keeps the cubes apart: red spans -0.25 to 0.25 and green 1.65
            // to 2.15, with magenta between them.
            go.transform.localScale = new Vector3(1f, 0.5f, 1f);
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube();
            go.AddComponent<MeshRenderer>().sharedMaterial = Unlit(colour);
        }

        var copy = new Texture2D(64, 64);
        Vector3 middle = default, high = default, corner = default;
        host.FrameEnded += frame =>
        {
            if (frame == 1)
            {
                middle = screenCamera.WorldToScreenPoint(new Vector3(100, 0, 0));
                // The green cube's front face is 4.5 units from its camera, where half the view is
                // about 2.6 high. It therefore fills about 0.64 to 0.83 of the upper half, and
                // 0.68 on the monitor falls inside that band.
                high = screenCamera.WorldToScreenPoint(new Vector3(100, 0.68f, 0));
                // Inside the quad, which ends at 99 and -1, but clear of both cubes, so it shows
                // the magenta background.
                corner = screenCamera.WorldToScreenPoint(new Vector3(99.1f, -0.9f, 0));
            }
            // By frame 4 the offscreen camera has had frames to draw in, and the limit of 6 has
            // not yet ended the run.
            if (frame != 4) return;
            // ReadPixels takes its pixels from the active render texture, so it is set just for
            // the copy and cleared again.
            RenderTexture.active = rt;
            copy.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
            RenderTexture.active = null;
        };

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));

        Assert.Equal(Color.magenta, copy.GetPixel(1, 1));
        Assert.Equal(Color.magenta, copy.GetPixel(62, 62));
        Assert.Equal(Color.red, copy.GetPixel(32, 32));
        // Row 0 is the bottom: the green cube sits high in the picture, and nothing green is low.
        int greenHigh = 0, greenLow = 0;
        // Walks up the middle column. The green cube should land at roughly rows 48 to 58, above
        // the dividing row 40; a picture turned upside down would put it at about 5 to 15 and
        // count as low.
        for (int y = 0; y < 64; y++)
        {
            if (copy.GetPixel(32, y) != Color.green) continue;
            if (y > 40) greenHigh++;
            else greenLow++;
        }
        Assert.True(greenHigh > 0 && greenLow == 0, $"green rows high: {greenHigh}, low: {greenLow}");

        var shot = Screenshot.Load(path);
        Assert.Equal((255, 0, 0), shot.AtBottomLeft(middle.X, middle.Y));
        Assert.Equal((0, 255, 0), shot.AtBottomLeft(high.X, high.Y));
        Assert.Equal((255, 0, 255), shot.AtBottomLeft(corner.X, corner.Y));
    }

    [Fact]
    public void Destroying_a_render_texture_a_camera_draws_into_leaves_the_screen_alone_and_shows_and_reads_as_nothing()
    {
        DisplayGuard.Require();
        var path = Path.Combine(_dir, "gone.png");
        var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 240, FrameLimit = 8, ScreenshotPath = path, Title = "Ironmere destroyed render texture test" });
        using var world = new World(host.Clock);
        var rt = new RenderTexture(64, 64);
        // Drawn after the screen camera, so a picture it wrongly painted on the screen would cover everything.
        var offscreen = AddCamera("Offscreen", new Vector3(0, 0, -5), Color.magenta, rt);
        // The higher depth is what puts this camera after the screen camera, which keeps the
        // default.
        offscreen.depth = 5f;
        var screenCamera = AddCamera("Screen", new Vector3(100, 0, -2), Color.black);
        var monitor = new GameObject("Monitor");
        monitor.transform.position = new Vector3(100, 0, 0);
        monitor.transform.localScale = new Vector3(2f, 2f, 1f);
        monitor.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Quad();
        monitor.AddComponent<MeshRenderer>().sharedMaterial = new Material(Material.Unlit) { mainTexture = rt };

        var before = new Texture2D(4, 4);
        var after = new Texture2D(4, 4);
        Vector3 middle = default, edge = default;
        host.FrameEnded += frame =>
        {
            if (frame == 2)
            {
                middle = screenCamera.WorldToScreenPoint(new Vector3(100, 0, 0));
                // Past the quad's edge at 101 but within the view, which ends near 101.5. Only the
                // black background belongs here, so magenta would betray the offscreen camera
                // painting on the screen.
                edge = screenCamera.WorldToScreenPoint(new Vector3(101.3f, 0, 0));
                RenderTexture.active = rt;
                // Read before the texture is destroyed, to prove that the camera had been drawing
                // into it; without this the empty result later would show nothing.
                before.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
                RenderTexture.active = null;
                EngineObject.Destroy(rt);
            }
            if (frame != 6) return;
            // The camera, the monitor's material and now the active slot all still refer to the
            // destroyed texture. Reading it has to give clear pixels rather than throw or bring
            // back the magenta.
            RenderTexture.active = rt;
            after.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
            RenderTexture.active = null;
        };

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));

        Assert.True(rt.IsDestroyed);
        Assert.Equal(Color.magenta, before.GetPixel(1, 1));
        Assert.Equal(Color.clear, after.GetPixel(1, 1));
        var shot = Screenshot.Load(path);
        // The monitor shows its material without a picture (unlit white), on the screen camera's black.
        Assert.Equal((255, 255, 255), shot.AtBottomLeft(middle.X, middle.Y));
        Assert.Equal((0, 0, 0), shot.AtBottomLeft(edge.X, edge.Y));
    }

    public void Dispose()
    {
        try
        {
            // The folder may be missing, for example when the display check failed before anything
            // was written. A deletion that fails with an IOException is ignored so that it cannot
            // hide the test's own result.
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }
}
