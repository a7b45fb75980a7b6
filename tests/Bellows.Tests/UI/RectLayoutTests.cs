/*
 * Checks how rect transforms are placed on screen: anchors, pivots and offsets, canvas scaling,
 * reparenting, copying, scale and rotation. Each test builds its own UiFixture, hangs rects from a
 * canvas and compares screen rects, measured from the bottom left corner, with values worked out
 * by hand. Some tests read a rect straight after changing it, so the read itself must give the
 * current layout. Others call Step first, because they count layout passes or need a settled
 * starting point.
 */
using System.Numerics;
using Bellows.Testing;
using Bellows.UI;

namespace Bellows.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Compares the four components one by one with an absolute tolerance, since scaled positions
    /// seldom come out as exact floats. Tests whose numbers are exact use Assert.Equal instead.
    /// </summary>
    private static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        bool ok = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    [Theory]
    // A portrait reference...
    [InlineData(1080, 1920, 540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 540, 960, 1f, 0.5f)]
    [InlineData(1080, 1920, 1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1080, 1920, 1f, 1f)]
    [InlineData(1080, 1920, 1280, 720, 0f, 1.1851852f)]
    [InlineData(1080, 1920, 1280, 720, 0.5f, 0.6666667f)] // the geometric mean of 1280/1080 and 720/1920
    [InlineData(1080, 1920, 1280, 720, 1f, 0.375f)]
    // ...and a landscape one, on the same screens.
    [InlineData(1920, 1080, 1280, 720, 0f, 0.6666667f)]
    [InlineData(1920, 1080, 1280, 720, 1f, 0.6666667f)]
    [InlineData(1920, 1080, 1080, 1920, 0f, 0.5625f)]
    [InlineData(1920, 1080, 1080, 1920, 1f, 1.7777778f)]
    [InlineData(1920, 1080, 540, 960, 0.5f, 0.5f)]
    public void Scaler_places_stretched_pinned_and_nested_rects(int referenceWidth, int referenceHeight, int width, int height, float match, float scale)
    {
        // No Step is run in this test, so the scale factor and the rects must be right when first
        // read.
        using var ui = new UiFixture(width, height);
        var canvas = ui.Canvas();
        ui.Scaler(canvas, new Vector2(referenceWidth, referenceHeight), match);
        var full = UiFixture.Rect("Full", canvas, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The offsets are insets in canvas units: 10 left, 20 bottom, 30 right and 40 top. That
        // takes 40 units off the width and 60 off the height, each multiplied by the scale on
        // screen.
        full.offsetMin = new Vector2(10f, 20f);
        full.offsetMax = new Vector2(-30f, -40f);
        // Anchor and pivot are both the top right corner, so the right edge sits 20 units in and
        // the left edge 20 + 200 = 220 units in.
        var badge = UiFixture.Rect("Badge", canvas, Vector2.One, Vector2.One, Vector2.One, new(-20f, -20f), new(200f, 100f));
        // Stretched over the badge, a size delta of -10 with a centred pivot leaves 5 units on
        // every side: 190x90, starting 215 units from the right edge of the screen.
        var fill = UiFixture.Rect("Fill", badge, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-10f, -10f));
        // Stretched in width only: -100 leaves 50 units at each side, while the bottom pivot puts
        // the lower edge at 30 and the height stays 80.
        var footer = UiFixture.Rect("Footer", canvas, Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, 30f), new(-100f, 80f));

        MathAssert.Near(scale, canvas.scaleFactor, 1e-5f);
        float s = scale;
        Near(new Rect(0f, 0f, width, height), ui.World.ScreenRectOf("Canvas"));
        Near(new Rect(10f * s, 20f * s, width - 40f * s, height - 60f * s), full.screenRect);
        Near(new Rect(width - 220f * s, height - 120f * s, 200f * s, 100f * s), badge.screenRect);
        Near(new Rect(width - 215f * s, height - 115f * s, 190f * s, 90f * s), fill.screenRect);
        Near(new Rect(50f * s, 30f * s, width - 100f * s, 80f * s), footer.screenRect);
        // rect is in canvas units, whatever the screen; the canvas's own size is the screen in canvas units.
        Assert.Equal(new Vector2(190f, 90f), fill.rect.size);
        // Dividing by the scale gives sizes up to about 3413 units (1280 / 0.375), hence the wider
        // tolerance.
        Near(new Rect(0f, 0f, width / s, height / s), new Rect(Vector2.Zero, canvas.rectTransform.sizeDelta), 0.05f);
        Near(new Rect(0f, 0f, width / s, height / s), new Rect(Vector2.Zero, canvas.rectTransform.rect.size), 0.05f);
    }

    /// <summary>
    /// On a stretched axis the size delta is added to the anchor span; on a pinned axis it is the
    /// size itself. In the third row the anchor point (500, 250) plus (10, 10) is the top right
    /// corner, because the pivot is One, and taking off 100x50 gives (410, 210).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect on a 1000x500 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), new Rect(450f, 225f, 100f, 50f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100f, 50f), new Rect(500f, 250f, 100f, 50f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.One, new(10f, 10f), new(100f, 50f), new Rect(410f, 210f, 100f, 50f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(100f, 50f), new Rect(10f, 20f, 100f, 50f) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(100f, 50f), new Rect(890f, 440f, 100f, 50f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -40f), new Rect(10f, 20f, 980f, 460f) },
        { new(0f, 1f), Vector2.One, new(0.5f, 1f), Vector2.Zero, new(0f, 80f), new Rect(0f, 420f, 1000f, 80f) },
        { Vector2.Zero, new(0.5f, 1f), new(0f, 0.5f), new(5f, 0f), new(-10f, 0f), new Rect(5f, 0f, 490f, 500f) },
        { Vector2.Zero, Vector2.One, Vector2.Zero, new(10f, 10f), new(-20f, -20f), new Rect(10f, 10f, 980f, 480f) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_offsets_place_the_rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var ui = new UiFixture(1000, 500);
        var canvas = ui.Canvas();
        var rt = UiFixture.Rect("Box", canvas, anchorMin, anchorMax, pivot, position, size);

        Near(expected, rt.screenRect);
        // The local rect has its origin at the pivot, so a 100x50 box with pivot One starts at
        // (-100, -50).
        Near(new Rect(-pivot * expected.size, expected.size), rt.rect);
        // offsets describe the same corners as the anchored values
        var parentSize = new Vector2(1000f, 500f);
        // Each corner is its anchor corner plus its offset. For the third row offsetMin is (-90,
        // -40) and offsetMax (10, 10), which gives back a width of 100.
        Near(expected, new Rect(parentSize * anchorMin + rt.offsetMin, parentSize * (anchorMax - anchorMin) + rt.offsetMax - rt.offsetMin));
    }

    [Fact]
    public void Layout_runs_only_after_a_change()
    {
        using var ui = new UiFixture(1000, 500);
        var canvas = ui.Canvas();
        var box = UiFixture.Box("Box", canvas, 10f, 20f, 100f, 50f);
        var other = UiFixture.Box("Other", canvas, 0f, 0f, 10f, 10f);
        // Settles the first layout, so that the counts taken next are a steady baseline.
        ui.World.Step();
        int passes = ui.Ui.LayoutPasses;
        int version = box.Version;

        ui.World.Step(3);
        Assert.Equal(passes, ui.Ui.LayoutPasses);
        Assert.Equal(version, box.Version);

        // Two frames but one more pass: the second frame finds nothing changed.
        box.sizeDelta = new Vector2(200f, 50f);
        ui.World.Step(2);
        Assert.Equal(passes + 1, ui.Ui.LayoutPasses);
        Assert.Equal(new Rect(10f, 20f, 200f, 50f), box.screenRect);

        ui.World.World.DisplayState.Resize(800, 600);
        ui.World.Step();
        Assert.Equal(passes + 2, ui.Ui.LayoutPasses);
        Assert.Equal(new Rect(0f, 0f, 800f, 600f), ui.World.ScreenRectOf("Canvas"));

        // With false the anchored values are kept rather than the world position. The new parent's
        // corner is at the canvas origin, so the same offset lands on the same spot.
        box.SetParent(other.transform, false);
        ui.World.Step();
        Assert.Equal(passes + 3, ui.Ui.LayoutPasses);
        Assert.Equal(new Rect(10f, 20f, 200f, 50f), box.screenRect);
    }

    [Fact]
    public void A_direct_move_of_the_transform_is_kept_as_anchored_position()
    {
        using var ui = new UiFixture(1000, 500);
        var canvas = ui.Canvas();
        var scaler = ui.Scaler(canvas, new Vector2(1000f, 500f), 0f);
        var box = UiFixture.Rect("Box", canvas, Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(100f, 50f));
        ui.World.Step();

        // What a position tween does: it writes localPosition, not anchoredPosition.
        box.localPosition += new Vector3(-30f, 5f, 0f);
        // The move is added to the anchored value: -10 - 30 = -40 and -10 + 5 = -5.
        ui.World.Step();
        Assert.Equal(new Vector2(-40f, -5f), box.anchoredPosition);
        Assert.Equal(new Rect(860f, 445f, 100f, 50f), box.screenRect);

        // The moved value is what follows the anchor when the screen changes.
        ui.World.World.DisplayState.Resize(2000, 1000);
        ui.World.Step();
        // Match 0 scales by width, 2000 / 1000 = 2. The left edge is 40 + 100 = 140 units from the
        // right and the bottom 5 + 50 = 55 from the top.
        Near(new Rect(2000f - 140f * 2f, 1000f - 55f * 2f, 200f, 100f), box.screenRect);
        Assert.Equal(2f, canvas.scaleFactor);
        Assert.Equal(CanvasScaler.ScaleMode.ScaleWithScreenSize, scaler.uiScaleMode);
    }

    /// <summary>
    /// At 400x900 with match 1, plain height matching would give 900 / 960 = 0.9375 and a canvas
    /// only about 427 units wide; fitting the width gives 400 / 540 instead.
    /// </summary>
    [Theory]
    // Narrower than the reference's shape: by width, whatever the match...
    [InlineData(400, 900, 1f, 0.7407407f)]
    [InlineData(400, 900, 0f, 0.7407407f)]
    [InlineData(360, 1280, 0.6f, 0.6666667f)]
    // ...its own shape: the same either way...
    [InlineData(540, 960, 0.6f, 1f)]
    [InlineData(1080, 1920, 1f, 2f)]
    // ...wider: the match blends width and height as without the fit.
    [InlineData(1280, 720, 1f, 0.75f)]
    [InlineData(1280, 720, 0.5f, 1.3333334f)]
    [InlineData(1920, 1080, 0.5f, 2f)]
    public void Fitting_the_width_when_narrower_keeps_the_reference_width_inside_and_matches_on_wider_screens(int width, int height, float match, float scale)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.Canvas();
        var scaler = ui.Scaler(canvas, new Vector2(540f, 960f), match);
        scaler.fitWidthWhenNarrower = true;
        ui.World.Step();

        MathAssert.Near(scale, canvas.scaleFactor, 1e-5f);
        Assert.True(canvas.rectTransform.rect.width >= 540f - 0.05f, $"the canvas is {canvas.rectTransform.rect.width} units wide");
    }

    [Fact]
    public void A_copy_lands_where_the_original_is()
    {
        using var ui = new UiFixture(1000, 500);
        var canvas = ui.Canvas();
        var panel = UiFixture.Box("Panel", canvas, 100f, 50f, 300f, 200f);
        var child = UiFixture.Box("Child", panel, 10f, 10f, 50f, 50f);
        ui.World.Step();

        var copy = EngineObject.Instantiate(panel.gameObject, canvas.transform);
        ui.World.Step();

        var copyRect = (RectTransform)copy.transform;
        Assert.Equal(panel.screenRect, copyRect.screenRect);
        // The child is compared too, so the copied hierarchy must keep its nested offsets.
        Assert.Equal(child.screenRect, ((RectTransform)copyRect.GetChild(0)).screenRect);
        Assert.Equal(new Vector2(100f, 50f), copyRect.anchoredPosition);
    }

    [Fact]
    public void Scale_and_rotation_change_the_screen_rect_and_corners()
    {
        using var ui = new UiFixture(1000, 500);
        var canvas = ui.Canvas();
        var box = UiFixture.Rect("Box", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f));
        box.localScale = new Vector3(2f, 2f, 1f);
        // Scaling works about the centred pivot, so the box grows evenly around (500, 250).
        Near(new Rect(400f, 200f, 200f, 100f), box.screenRect);

        box.localRotation = Quat.Euler(0f, 0f, 90f);
        // A quarter turn swaps the extents: the screen rect is the upright box around the turned
        // corners, 100 wide and 200 tall.
        Near(new Rect(450f, 150f, 100f, 200f), box.screenRect);
        var corners = new Vector3[4];
        box.GetWorldCorners(corners);
        foreach (var c in corners) Assert.True(MathF.Abs(c.X - 500f) <= 50.01f && MathF.Abs(c.Y - 250f) <= 100.01f, $"corner {c}");
    }

    [Fact]
    public void Ui_components_bring_their_rect_transform()
    {
        using var ui = new UiFixture();
        var go = new GameObject("Plain");
        // The position is set before the Image is added, so the test shows that it survives the
        // component bringing in a RectTransform. The transform is read from the object again
        // afterwards, not held in a variable.
        go.transform.localPosition = new Vector3(5f, 6f, 7f);
        go.AddComponent<Image>();
        Assert.IsType<RectTransform>(go.transform);
        Assert.Equal(new Vector3(5f, 6f, 7f), go.transform.localPosition);
        Assert.Equal(typeof(RectTransform), GameObject.RectTransformType);
    }
}
