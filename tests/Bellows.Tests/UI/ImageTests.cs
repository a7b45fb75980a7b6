/*
 * Checks the geometry that images, text and their effects put in the canvas draw list: rectangles,
 * texture coordinates, polygon points, colours and rotation. Each test sets up a graphic, calls
 * BuildDrawList directly and inspects the commands, whose order is the drawing order from back to
 * front. No event system or frame step is involved, and a property change shows up when the list
 * is built again. Rectangles are in screen pixels, so authored sizes are multiplied by the canvas
 * scale where a scaler is used.
 */
using System.Numerics;
using Bellows.Rendering;
using Bellows.UI;

namespace Bellows.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Compares position and size component by component, since the expected values come from float
    /// divisions that need not match exactly.
    /// </summary>
    private static void Near(Rect expected, Rect actual, float tolerance = 0.001f)
    {
        bool ok = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    private static Image ImageAt(Component parent, float x, float y, float width, float height)
        => UiFixture.Box("Image", parent, x, y, width, height, typeof(Image)).GetComponent<Image>()!;

    // 40x20 pixels of a 80x40 texture, starting at (40, 20): the top-right quarter.
    private static Sprite Framed(Vector4 border) => Sprite.Create(new Texture2D(80, 40), new Rect(40f, 20f, 40f, 20f), new Vector2(0.5f, 0.5f), 100f, border);

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_the_rest()
    {
        // Canvas scale 2: a 200x100 image is 400x200 pixels, a 4-pixel border is 8 screen pixels.
        using var ui = new UiFixture(2000, 1000);
        var canvas = ui.Canvas();
        ui.Scaler(canvas, new Vector2(1000f, 500f), 0f);
        var image = ImageAt(canvas, 10f, 10f, 200f, 100f);
        // The border order is left, bottom, right, top. At scale 2 these become 8, 4, 16 and 12
        // pixels, and the unequal values would expose any two sides being swapped.
        image.sprite = Framed(new Vector4(4f, 2f, 8f, 6f));
        image.type = Image.Type.Sliced;

        var c = ui.Ui.BuildDrawList().commands;

        // Three rows of three pieces, starting at the bottom left: index 4 is the middle and index
        // 8 the top right corner.
        Assert.Equal(9, c.Length);
        // Bottom-left corner, the middle, and the top-right corner, in screen pixels and texture coordinates.
        Near(new Rect(20f, 20f, 8f, 4f), c[0].rect);
        Near(new Rect(0.5f, 0.5f, 4f / 80f, 2f / 40f), c[0].uv);
        Near(Rect.MinMaxRect(28f, 24f, 420f - 16f, 220f - 12f), c[4].rect);
        Near(Rect.MinMaxRect(44f / 80f, 22f / 40f, 72f / 80f, 34f / 40f), c[4].uv);
        Near(Rect.MinMaxRect(404f, 208f, 420f, 220f), c[8].rect);
        Near(Rect.MinMaxRect(72f / 80f, 34f / 40f, 1f, 1f), c[8].uv);

        image.fillCenter = false;
        // Only the middle piece is dropped, leaving the eight around it.
        Assert.Equal(8, ui.Ui.BuildDrawList().count);

        // Too small for its borders: they shrink in proportion and nothing overlaps.
        image.rectTransform.sizeDelta = new Vector2(6f, 100f);
        var small = ui.Ui.BuildDrawList().commands;
        // The width is now 6 * 2 = 12 pixels, but the side borders need 8 + 16 = 24. Both are
        // halved to 4 and 8, which together fill the 12 exactly.
        Assert.Equal(4f, small[0].rect.width, 3);
        Assert.Equal(8f, small[^1].rect.width, 3);
        Assert.Equal(12f, small[^1].rect.xMax - small[0].rect.xMin, 3);
    }

    /// <summary>
    /// Each row gives method, origin, expected rectangle, then expected texture area. A quarter of
    /// 100 is 25, so filling from the right starts at 110 - 25 = 85. The sprite covers half the
    /// texture, so the same quarter is 0.5 * 0.25 = 0.125 of it, starting at 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 10f, 10f, 25f, 50f, 0.5f, 0.5f, 0.125f, 0.5f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 85f, 10f, 25f, 50f, 0.875f, 0.5f, 0.125f, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 0, 10f, 10f, 100f, 12.5f, 0.5f, 0.5f, 0.5f, 0.125f)]
    [InlineData(Image.FillMethod.Vertical, 1, 10f, 47.5f, 100f, 12.5f, 0.5f, 0.875f, 0.5f, 0.125f)]
    public void A_bar_fill_shows_part_of_the_rect_and_the_same_part_of_the_sprite(Image.FillMethod method, int origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var ui = new UiFixture();
        var image = ImageAt(ui.Canvas(), 10f, 10f, 100f, 50f);
        image.sprite = Framed(Vector4.Zero);
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = 0.25f;

        var cmd = ui.Ui.BuildDrawList().commands[0];

        Assert.Equal(CanvasDrawKind.Sprite, cmd.kind);
        Near(new Rect(x, y, w, h), cmd.rect);
        Near(new Rect(u, v, uw, vh), cmd.uv);

        image.fillAmount = 0f;
        // An empty bar issues no command at all, rather than one of zero size.
        Assert.Equal(0, ui.Ui.BuildDrawList().count);
    }

    /// <summary>
    /// Origins 0, 1 and 2 start at the bottom, right and top middle. In the last row an eighth of a
    /// turn from the right middle ends at the corner (100, 50), although a true 45 degrees in this
    /// 100 by 50 box would meet the top edge at x 75. The sweep is thus measured as if the box were
    /// square, then stretched.
    /// </summary>
    [Theory]
    // A quarter from the bottom, clockwise (screen y up): centre, bottom middle, bottom-left corner, left middle.
    [InlineData(0.25f, 0, true, "50,25 50,0 0,0 0,25")]
    [InlineData(0.25f, 0, false, "50,25 50,0 100,0 100,25")]
    [InlineData(0.5f, 2, true, "50,25 50,50 100,50 100,0 50,0")]
    [InlineData(0.125f, 1, false, "50,25 100,25 100,50")]
    public void A_radial_fill_is_a_fan_around_the_centre(float amount, int origin, bool clockwise, string expected)
    {
        using var ui = new UiFixture();
        var image = ImageAt(ui.Canvas(), 0f, 0f, 100f, 50f);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;

        var list = ui.Ui.BuildDrawList();
        var cmd = list.commands[0];
        var points = new List<string>();
        // Rounding removes float noise from the sweep, so the points can be compared as text.
        // Their order matters: centre first, then along the edge from the origin.
        foreach (var v in list.VerticesOf(cmd)) points.Add($"{MathF.Round(v.position.X, 3)},{MathF.Round(v.position.Y, 3)}");

        Assert.Equal(CanvasDrawKind.Polygon, cmd.kind);
        Assert.Null(cmd.sprite);
        Assert.Equal(expected, string.Join(" ", points));
        // Texture coordinates follow the same fraction of the rect.
        Assert.Equal(new Vector2(0.5f, 0.5f), list.VerticesOf(cmd)[0].uv);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_at_its_own_shape_and_native_size_uses_its_pixels()
    {
        using var ui = new UiFixture();
        var image = ImageAt(ui.Canvas(), 0f, 0f, 100f, 100f);
        image.sprite = Framed(Vector4.Zero);
        image.preserveAspect = true;

        // The sprite is 40 by 20, so at full width it is 50 high, and the 50 left over is split
        // evenly below and above.
        Near(new Rect(0f, 25f, 100f, 50f), ui.Ui.BuildDrawList().commands[0].rect);

        // Halving the density from 100 to 50 pixels per unit doubles the native size from 40 by 20
        // to 80 by 40.
        image.sprite.pixelsPerUnit = 50f;
        image.SetNativeSize();
        Assert.Equal(new Vector2(80f, 40f), image.rectTransform.sizeDelta);
    }

    [Fact]
    public void Shadows_and_outlines_draw_behind_their_graphic_in_their_own_colour()
    {
        using var ui = new UiFixture(2000, 1000);
        var canvas = ui.Canvas();
        ui.Scaler(canvas, new Vector2(1000f, 500f), 0f);
        var rt = UiFixture.Box("Title", canvas, 100f, 100f, 200f, 50f, typeof(Text), typeof(Outline), typeof(Shadow));
        var text = rt.GetComponent<Text>()!;
        text.text = "Forge";
        text.color = new Color(1f, 1f, 1f, 0.5f);
        var outline = rt.GetComponent<Outline>()!;
        outline.effectColor = new Color(0f, 0f, 0f, 1f);
        outline.effectDistance = new Vector2(2f, 2f);
        // An outline is a shadow too: pick the plain one by its exact type.
        var shadow = rt.GetComponents<Shadow>().Single(s => s.GetType() == typeof(Shadow));
        shadow.effectColor = new Color(1f, 0f, 0f, 0.8f);
        shadow.effectDistance = new Vector2(3f, -3f);
        shadow.useGraphicAlpha = false;

        var list = ui.Ui.BuildDrawList();
        var c = list.commands;

        Assert.Equal(6, c.Length);
        Assert.All(c.ToArray(), cmd => Assert.Equal(CanvasDrawKind.Text, cmd.kind));
        // Four outline copies (distance times the canvas scale), the shadow, then the text on top.
        var own = c[5];
        var offsets = new List<Vector2>();
        // Measured relative to the text's own first line, so the result does not depend on where
        // the text sits in its box. The canvas scale of 2 turns the distances 2 and 3 into 4 and
        // 6.
        for (int i = 0; i < 5; i++) offsets.Add(list.LinesOf(c[i])[0].position - list.LinesOf(own)[0].position);
        Assert.Equal([new(4f, 4f), new(4f, -4f), new(-4f, 4f), new(-4f, -4f), new(6f, -6f)], offsets);
        // The outline takes the text's alpha; the shadow ignores it.
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), c[0].color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.8f), c[4].color);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), own.color);

        outline.enabled = false;
        // Disabling the outline removes its four copies, leaving the shadow and the text.
        Assert.Equal(2, ui.Ui.BuildDrawList().count);
    }

    [Fact]
    public void A_turned_element_is_drawn_upright_in_its_box_and_turned_about_its_centre()
    {
        using var ui = new UiFixture();
        // The pivot is the bottom left corner, placed at (500, 250). The shadow keeps its default
        // settings.
        var rt = UiFixture.Rect("Bar", ui.Canvas(), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 0f), Vector2.Zero, new(100f, 20f), typeof(Image), typeof(Shadow));
        rt.localRotation = Quat.Euler(0f, 0f, 90f);

        var c = ui.Ui.BuildDrawList().commands;

        // The pivot (its bottom-left corner) stays at the screen's centre; the box's centre is turned up from it.
        Near(new Rect(440f, 290f, 100f, 20f), c[1].rect);
        // The box's centre lies (50, 10) from the pivot. A quarter turn makes that (-10, 50), so
        // the centre lands at (490, 300), and the unturned 100 by 20 box around it starts at (440,
        // 290).
        MathAssert.Near(90f, c[1].rotation, 1e-3f);
        MathAssert.Near(490f, c[1].rotationCentre.X, 1e-3f);
        MathAssert.Near(300f, c[1].rotationCentre.Y, 1e-3f);
        // The shadow turns with it.
        Assert.Equal(c[1].rotationCentre, c[0].rotationCentre);
        // Shifted by the default distance of (1, -1) in screen directions; the offset itself is
        // not turned.
        Near(new Rect(441f, 289f, 100f, 20f), c[0].rect);
        // Upright again: the box is the rect and nothing is turned.
        rt.localRotation = Quat.Euler(0f, 0f, 0f);
        var upright = ui.Ui.BuildDrawList().commands[1];
        Assert.Equal((new Rect(500f, 250f, 100f, 20f), 0f), (upright.rect, upright.rotation));
    }
}
