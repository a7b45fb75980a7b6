/*
 * Checks engine-side drawing features in a headless TestWorld. Most tests set properties on one
 * component and compare what it derives from them, such as widths, colours and bounds, with values
 * worked out by hand. The mesh queue test instead steps the world and reads the queue from a
 * system added to the render phase, after the nested Drawer has filled it during Update. The
 * pixel-reading tests go through RenderTexture.active, which has to be set before ReadPixels,
 * first without a backend and then with the nested StripeReader installed in the world's registry.
 */
using System.Numerics;
using Bellows.Animation;
using Bellows.Rendering;
using Bellows.Testing;
using Bellows.UI;

namespace Bellows.Tests.Rendering;

/// <summary>Gradients, lines, sprites, queued meshes and render textures on the engine side (no window).</summary>
public class EffectsRenderingTests
{
    /// <summary>
    /// Sorted by time, the colour keys are red at 0, green at 0.5 and blue at 1, with alpha 1, 0.5
    /// and 0 at the same times. Blend at 0.25 is halfway from red to green, with alpha 0.75. Fixed
    /// at 0.75 holds the earlier key, green with alpha 0.5. Times outside 0 to 1 take the nearest
    /// end key.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, 0f, 1f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.5f, 0.75f)]
    [InlineData(GradientMode.Blend, 0.75f, 0f, 0.5f, 0.25f)]
    [InlineData(GradientMode.Blend, 2f, 0f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.75f, 0f, 1f, 0.5f)]
    [InlineData(GradientMode.Fixed, -1f, 1f, 0f, 1f)]
    public void Gradients_blend_or_hold_colour_and_alpha_keys_apart(GradientMode mode, float t, float r, float g, float a)
    {
        var gradient = new Gradient { mode = mode };
        // Given out of order: evaluation must not depend on the order keys were written in.
        gradient.colorKeys = [new(Color.green, 0.5f), new(Color.red, 0f), new(Color.blue, 1f)];
        gradient.alphaKeys = [new(1f, 0f), new(0f, 1f), new(0.5f, 0.5f)];
        var c = gradient.Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void A_line_is_as_wide_as_its_curve_or_its_ends_say_and_its_box_holds_its_points()
    {
        using var tw = new TestWorld();
        var line = tw.Create<LineRenderer>("Line");
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 2, 0)]);
        line.startWidth = 1f;
        line.endWidth = 0f;
        // With no curve set, the width runs linearly between the ends, so halfway from 1 to 0 is
        // 0.5.
        Assert.Equal(0.5f, line.WidthAt(0.5f), 4);
        line.widthMultiplier = 2f;
        line.widthCurve = AnimationCurve.Constant(0f, 1f, 0.25f);
        // The curve replaces the end widths and the multiplier scales it: 0.25 * 2 = 0.5. The old
        // ends would have given 0.1 * 2 = 0.2 here.
        Assert.Equal(0.5f, line.WidthAt(0.9f), 4);

        line.transform.position = new Vector3(10, 0, 0);
        // World-space points stay put when the object moves; local ones move with it.
        MathAssert.Near(new Vector3(2, 1, 0), line.bounds.center);
        line.useWorldSpace = false;
        // The points span (0,0,0) to (4,2,0), so their centre (2,1,0) shifts by the object's 10
        // along X.
        MathAssert.Near(new Vector3(12, 1, 0), line.bounds.center);
        // The 4 by 2 by 0 extent of the points grows by half the 0.5 line width on each side, on
        // all three axes.
        MathAssert.Near(new Vector3(4.5f, 2.5f, 0.5f), line.bounds.size);

        line.startColor = Color.red;
        line.endColor = Color.blue;
        Assert.Equal(new Color(0.5f, 0f, 0.5f), line.ColorAt(0.5f));
        line.colorGradient = new Gradient(Color.green, Color.white);
        Assert.Equal(Color.white, line.ColorAt(1f));

        // Three positions make 2 the last valid index; setting a position does not grow the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        // Shrinking the count drops points from the end and keeps the earlier ones.
        line.positionCount = 2;
        Assert.Equal(new Vector3(4, 0, 0), line.GetPosition(1));
    }

    [Fact]
    public void A_sprite_is_its_pixels_over_pixels_per_unit_placed_by_its_pivot()
    {
        using var tw = new TestWorld();
        var r = tw.Create<SpriteRenderer>("Sprite");
        // Without a sprite the renderer still reports a rectangle, one unit square around its
        // origin.
        Assert.Equal((new Vector2(-0.5f), new Vector2(0.5f)), r.LocalRect);

        var texture = new Texture2D(64, 32);
        r.sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0f, 0.5f), pixelsPerUnit: 16f);
        // 32 pixels at 16 per unit make 2 units each way. Pivot X 0 puts the left edge on the
        // origin, and pivot Y 0.5 centres the height, giving -1 to 1.
        Assert.Equal((new Vector2(0f, -1f), new Vector2(2f, 1f)), r.LocalRect);
        r.sprite = Sprite.Create(texture, default, new Vector2(0.5f, 0f), pixelsPerUnit: 32f);
        // An empty rectangle stands for the whole texture.
        Assert.Equal(new Rect(0, 0, 64, 32), r.sprite.textureRect);
        r.transform.localScale = new Vector3(2f, 2f, 1f);
        // 64 by 32 pixels at 32 per unit is 2 by 1, doubled by the scale to 4 by 2. The pivot at
        // the bottom middle leaves the centre 1 above the origin.
        MathAssert.Near(new Vector3(0f, 1f, 0f), r.bounds.center);
        MathAssert.Near(new Vector3(4f, 2f, 0f), r.bounds.size, 0.01f);
    }

    [Fact]
    public void Graphics_DrawMesh_queues_for_the_frame_it_was_called_in_only()
    {
        using var tw = new TestWorld();
        var registry = RenderRegistry.For(tw.World);
        var seen = new List<int>();
        tw.World.AddSystem(FramePhase.Render, () => seen.Add(registry.QueuedMeshes.Count));
        var drawer = tw.Create<Drawer>();
        drawer.times = 2;

        tw.Step(3);
        // A queue that carried over between frames would read 2, 4, 6.
        Assert.Equal([2, 2, 2], seen);
        drawer.enabled = false;
        tw.Step();
        Assert.Equal(0, seen[^1]);

        var queued = default(MeshDrawCommand);
        drawer.times = 1;
        drawer.enabled = true;
        // The command is copied during the render phase, while the frame's queue is still filled.
        tw.World.AddSystem(FramePhase.Render, () => queued = registry.QueuedMeshes[0]);
        tw.Step();
        Assert.Equal(new Vector3(1, 2, 3), queued.Matrix.Translation);
        Assert.Equal(5, queued.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMesh(PrimitiveMeshes.Cube(), Matrix4x4.Identity, null, 32));
    }

    /// <summary>
    /// Queues the same mesh as many times per Update as the test asks, so disabling the component
    /// stops the queueing without touching the registry.
    /// </summary>
    public sealed class Drawer : Behaviour
    {
        public int times;
        private readonly Mesh _mesh = PrimitiveMeshes.Cube();

        protected override void Update()
        {
            for (int i = 0; i < times; i++) Graphics.DrawMesh(_mesh, new Vector3(1, 2, 3), Quaternion.Identity, null, 5);
        }
    }

    [Fact]
    public void Headless_ReadPixels_reads_transparent_black_into_the_part_of_the_rectangle_that_fits()
    {
        using var tw = new TestWorld();
        var rt = new RenderTexture(32, 16);
        var camera = tw.Create<Camera>("Camera");
        camera.targetTexture = rt;
        // A camera with a target takes its pixel size, and so its aspect of 32 / 16, from that
        // target.
        Assert.Equal((32, 16), (camera.pixelWidth, camera.pixelHeight));
        Assert.Equal(2f, camera.aspect);

        var tex = new Texture2D(4, 4);
        RenderTexture.active = rt;
        Assert.Same(rt, RenderTexture.active);
        // An 8 by 8 block placed at (2, 1) overlaps a 4 by 4 texture in columns 2 to 3 and rows 1
        // to 3. The other pixels must keep the white the texture started with.
        tex.ReadPixels(new Rect(0, 0, 8, 8), 2, 1);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                Assert.Equal(x >= 2 && y >= 1 ? Color.clear : Color.white, tex.GetPixel(x, y));
            }
        }

        // The active target belongs to its world.
        tw.Dispose();
        // The using declaration disposes the first world again when the test ends, so a second
        // Dispose has to be harmless.
        using var next = new TestWorld();
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void A_backend_reader_fills_ReadPixels_from_the_active_target()
    {
        using var tw = new TestWorld();
        var registry = RenderRegistry.For(tw.World);
        var reader = new StripeReader();
        registry.PixelReader = reader;
        var rt = new RenderTexture(8, 8);
        RenderTexture.active = rt;
        var tex = new Texture2D(3, 2);
        tex.ReadPixels(new Rect(5, 6, 3, 2), 0, 0);
        Assert.Same(rt, reader.Target);
        Assert.Equal((5, 6, 3, 2), reader.Asked);
        // Row y of the rectangle is source row 6 + y.
        Assert.Equal(new Color(0.6f, 0f, 0f), tex.GetPixel(1, 0));
        Assert.Equal(new Color(0.7f, 0f, 0f), tex.GetPixel(2, 1));
    }

    /// <summary>
    /// Records the last request and fills the span row by row, so the span must hold width * height
    /// colours. Red encodes the source row, which lets the test tell rows apart.
    /// </summary>
    private sealed class StripeReader : IPixelReader
    {
        public RenderTexture? Target;
        public (int, int, int, int) Asked;

        public bool ReadPixels(RenderTexture? target, int x, int y, int width, int height, Span<Color> into)
        {
            Target = target;
            Asked = (x, y, width, height);
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++) into[row * width + col] = new Color((y + row) / 10f, 0f, 0f);
            return true;
        }
    }
}
