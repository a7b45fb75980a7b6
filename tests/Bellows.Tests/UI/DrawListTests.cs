/*
 * Checks what BuildDrawList makes of a canvas tree: the order of commands, their rects, clips,
 * colours and kinds, and the placing, wrapping and sizing of text. Each test builds a small tree
 * through UiFixture, builds the list and reads its commands; two also raycast, to show that hits
 * follow the same layers and masks as drawing. Coordinates are screen pixels from the lower left
 * with y upwards, on a 1000 by 500 screen unless a test asks for 2000 by 1000. Text widths rest on
 * a measurer that makes a character half the font size wide, until the last test replaces it.
 */
using System.Numerics;
using Bellows.Rendering;
using Bellows.UI;

namespace Bellows.Tests.UI;

public class DrawListTests
{
    private sealed class StubTexture : Texture { }

    /// <summary>
    /// Joins the graphics' names in drawing order, so one comparison covers both the order and the
    /// graphics that were left out.
    /// </summary>
    private static string Names(CanvasDrawList list)
    {
        var names = new List<string>();
        foreach (var c in list.commands) names.Add(c.graphic.name);
        return string.Join(",", names);
    }

    private static Text Label(Component parent, string text, int fontSize, float width, float height)
    {
        var t = UiFixture.Box("Label", parent, 100f, 100f, width, height, typeof(Text)).GetComponent<Text>()!;
        t.text = text;
        t.fontSize = fontSize;
        return t;
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_depth_first_in_sibling_order()
    {
        using var ui = new UiFixture();
        var top = ui.Canvas("Top", sortingOrder: 1);
        UiFixture.Box("B1", top, 0f, 0f, 10f, 10f, typeof(Image));
        var bottom = ui.Canvas("Bottom", sortingOrder: 0);
        var a1 = UiFixture.Box("A1", bottom, 0f, 0f, 10f, 10f, typeof(Image));
        UiFixture.Box("A2", a1, 0f, 0f, 10f, 10f, typeof(Image));
        UiFixture.Box("A3", bottom, 0f, 0f, 10f, 10f, typeof(Image));
        UiFixture.Box("Hidden", bottom, 0f, 0f, 10f, 10f, typeof(Image)).gameObject.SetActive(false);
        UiFixture.Box("Off", bottom, 0f, 0f, 10f, 10f, typeof(Image)).GetComponent<Image>()!.enabled = false;
        UiFixture.Box("Clear", bottom, 0f, 0f, 10f, 10f, typeof(Image)).GetComponent<Image>()!.color = Color.clear;

        // Top was made first but has the higher order, so it draws last. Hidden, Off and Clear
        // drop out for three different reasons: an inactive object, a disabled component and a
        // fully transparent colour.
        Assert.Equal("A1,A2,A3,B1", Names(ui.Ui.BuildDrawList()));

        // A1 takes its child A2 with it behind A3, and order 2 lifts the whole canvas over Top's
        // 1.
        a1.SetAsLastSibling();
        bottom.sortingOrder = 2;
        Assert.Equal("B1,A3,A1,A2", Names(ui.Ui.BuildDrawList()));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_is_a_layer_of_its_own_above_the_screens()
    {
        using var ui = new UiFixture();
        ui.Events();
        var screens = ui.Canvas("Screens", sortingOrder: 0);
        var screen = UiFixture.Rect("Screen", screens, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, typeof(CanvasGroup));
        screen.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        var popUp = UiFixture.Box("PopUp", screen, 100f, 100f, 300f, 200f, typeof(Canvas), typeof(Image));
        var popUpCanvas = popUp.GetComponent<Canvas>()!;
        popUpCanvas.overrideSorting = true;
        popUpCanvas.sortingOrder = 10;
        UiFixture.Box("Close", popUp, 0f, 0f, 50f, 50f, typeof(Image));
        UiFixture.Box("Behind", screen, 0f, 0f, 1000f, 500f, typeof(Image));
        var hud = ui.Canvas("Hud", sortingOrder: 5);
        UiFixture.Box("Bar", hud, 0f, 0f, 1000f, 500f, typeof(Image));

        var list = ui.Ui.BuildDrawList();
        // Behind is in layer 0, Bar in 5 and the pop-up with its child in 10, although the pop-up
        // comes before Behind among the siblings.
        Assert.Equal("Behind,Bar,PopUp,Close", Names(list));
        // Laid out inside its parent, faded by the group above it.
        Assert.Equal(new Rect(100f, 100f, 300f, 200f), list.commands[2].rect);
        Assert.Equal(0.5f, list.commands[2].color.a);
        // The point lies inside Close (100 to 150 on both axes), PopUp, Behind and Bar alike, so
        // the layer decides which one is hit.
        Assert.True(ui.Ui.Raycast(new Vector2(120f, 120f), out var hit));
        Assert.Equal(("Close", 10), (hit.gameObject!.name, hit.sortingOrder));

        // Without the override it is part of its parent's drawing again, under the hud.
        popUpCanvas.overrideSorting = false;
        // The sorting order is still 10 but no longer counts; sibling order puts PopUp and Close
        // before Behind, and all three lie under Bar in layer 5.
        Assert.Equal("PopUp,Close,Behind,Bar", Names(ui.Ui.BuildDrawList()));
        Assert.True(ui.Ui.Raycast(new Vector2(120f, 120f), out hit));
        Assert.Equal("Bar", hit.gameObject!.name);
    }

    [Fact]
    public void A_rect_mask_clips_what_is_below_it_for_drawing_and_hits()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var viewport = UiFixture.Box("Viewport", canvas, 100f, 100f, 200f, 100f, typeof(RectMask2D));
        var inner = UiFixture.Box("Inner", viewport, 150f, 50f, 200f, 100f, typeof(RectMask2D));
        var row = UiFixture.Box("Row", inner, 0f, 0f, 500f, 20f, typeof(Image));
        var outside = UiFixture.Box("Outside", canvas, 0f, 0f, 50f, 50f, typeof(Image));

        var list = ui.Ui.BuildDrawList();

        // Where the two masks overlap: x 250..300, y 150..200.
        Assert.Equal(Rect.MinMaxRect(250f, 150f, 300f, 200f), list.commands[list.IndexOf(row.GetComponent<Image>()!)].clip);
        Assert.Equal(new Rect(0f, 0f, 1000f, 500f), list.commands[list.IndexOf(outside.GetComponent<Image>()!)].clip);
        // The row runs from x 250 to 750. The first point is inside the overlap; the second, at x
        // 400, still lies within the inner mask's own rect (250 to 450) and is cut off by the
        // viewport, which ends at 300.
        Assert.True(ui.Ui.Raycast(new Vector2(260f, 160f), out var hit));
        Assert.Same(row.gameObject, hit.gameObject);
        // Inside the row but outside the masks.
        Assert.False(ui.Ui.Raycast(new Vector2(400f, 160f), out _));
    }

    [Fact]
    public void Group_alpha_multiplies_down_unless_a_group_ignores_its_parents()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var outer = UiFixture.Box("Outer", canvas, 0f, 0f, 100f, 100f, typeof(CanvasGroup));
        var inner = UiFixture.Box("Inner", outer, 0f, 0f, 100f, 100f, typeof(CanvasGroup), typeof(Image));
        var fresh = UiFixture.Box("Fresh", outer, 0f, 0f, 100f, 100f, typeof(CanvasGroup), typeof(Image));
        outer.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        inner.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        inner.GetComponent<Image>()!.color = new Color(1f, 0f, 0f, 0.8f);
        var freshGroup = fresh.GetComponent<CanvasGroup>()!;
        freshGroup.alpha = 0.7f;
        freshGroup.ignoreParentGroups = true;

        var list = ui.Ui.BuildDrawList();

        // 0.5 * 0.5 * 0.8 = 0.2: both groups and the image's own alpha multiply, while red stays
        // 1. Fresh ignores Outer's 0.5 and keeps 0.7. Outer has no graphic, so Inner is command 0.
        MathAssert.Near(0.2f, list.commands[0].color.a);
        Assert.Equal(1f, list.commands[0].color.r);
        MathAssert.Near(0.7f, list.commands[1].color.a);
    }

    [Fact]
    public void Images_become_rects_rounded_rects_or_sprites_in_screen_pixels()
    {
        using var ui = new UiFixture(2000, 1000);
        var canvas = ui.Canvas();
        // The screen is twice the reference size on both axes, so a canvas unit is 2 pixels and
        // the expected rects and radii are doubled.
        ui.Scaler(canvas, new Vector2(1000f, 500f), 0f);
        var plain = UiFixture.Box("Plain", canvas, 10f, 10f, 100f, 50f, typeof(Image)).GetComponent<Image>()!;
        var round = UiFixture.Box("Round", canvas, 10f, 10f, 100f, 50f, typeof(Image)).GetComponent<Image>()!;
        round.cornerRadius = 12f;
        var pill = UiFixture.Box("Pill", canvas, 10f, 10f, 100f, 50f, typeof(Image)).GetComponent<Image>()!;
        pill.cornerRadius = 500f;
        var textured = UiFixture.Box("Textured", canvas, 10f, 10f, 100f, 50f, typeof(Image)).GetComponent<Image>()!;
        textured.sprite = new Sprite { texture = new StubTexture() };
        var flat = UiFixture.Box("Flat", canvas, 10f, 10f, 100f, 50f, typeof(Image)).GetComponent<Image>()!;
        flat.sprite = new Sprite { tint = new Color(0f, 1f, 0f, 1f) };

        var c = ui.Ui.BuildDrawList().commands;

        Assert.Equal((CanvasDrawKind.Rect, new Rect(20f, 20f, 200f, 100f)), (c[0].kind, c[0].rect));
        Assert.Equal((CanvasDrawKind.RoundedRect, 24f), (c[1].kind, c[1].cornerRadius));
        // 500 units would be 1000 pixels; the radius is capped at half the shorter side, 100 / 2 =
        // 50.
        Assert.Equal(50f, c[2].cornerRadius);
        Assert.Equal((CanvasDrawKind.Sprite, textured.sprite), (c[3].kind, c[3].sprite));
        // A sprite without a texture gives a plain rect in the sprite's tint, not a Sprite
        // command.
        Assert.Equal((CanvasDrawKind.Rect, new Color(0f, 1f, 0f, 1f)), (c[4].kind, c[4].color));
        Assert.Equal(new Rect(0f, 0f, 2000f, 1000f), c[0].clip);
    }

    /// <summary>
    /// The label spans x 100 to 300 and y 100 to 200; its lines are 20 and 40 px wide and 20 px
    /// high. Centred, the first starts at 100 + (200 - 20) / 2 = 190 and the second at 180. In the
    /// middle, 30 px remain above the 40 px block, so its top is at 170; at the bottom its top is
    /// at 140.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 100f, 200f)]
    [InlineData(TextAnchor.UpperCenter, 190f, 180f, 200f)]
    [InlineData(TextAnchor.UpperRight, 280f, 260f, 200f)]
    [InlineData(TextAnchor.MiddleLeft, 100f, 100f, 170f)]
    [InlineData(TextAnchor.MiddleCenter, 190f, 180f, 170f)]
    [InlineData(TextAnchor.MiddleRight, 280f, 260f, 170f)]
    [InlineData(TextAnchor.LowerLeft, 100f, 100f, 140f)]
    [InlineData(TextAnchor.LowerCenter, 190f, 180f, 140f)]
    [InlineData(TextAnchor.LowerRight, 280f, 260f, 140f)]
    public void Text_lines_are_aligned_inside_the_rect(TextAnchor alignment, float firstX, float secondX, float firstTop)
    {
        // The headless measurer makes every character half the font size wide: 10 px at size 20.
        using var ui = new UiFixture();
        var label = Label(ui.Canvas(), "ab\nabcd", 20, 200f, 100f);
        label.alignment = alignment;

        var list = ui.Ui.BuildDrawList();
        var cmd = list.commands[0];
        var lines = list.LinesOf(cmd);

        Assert.Equal((CanvasDrawKind.Text, "ab\nabcd", 20f, 20f), (cmd.kind, cmd.text, cmd.fontSize, cmd.lineHeight));
        Assert.Equal(2, lines.Length);
        Assert.Equal(new Vector2(firstX, firstTop), lines[0].position);
        Assert.Equal(new Vector2(secondX, firstTop - 20f), lines[1].position);
        Assert.Equal((3, 4, 40f), (lines[1].start, lines[1].length, lines[1].width));
    }

    /// <summary>
    /// At size 20 a character is 10 px, so the second value is the line width in characters. Spaces
    /// at a wrap belong to neither line, "\r\n" counts as one break, and a final break leaves an
    /// empty last line. A surrogate pair takes the width of one character and stays whole: "ab"
    /// plus the emoji fills a line of three.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 8, true, "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", 8, false, "aaa bbb ccc")]
    [InlineData("abcdefghijkl", 8, true, "abcdefgh|ijkl")]
    [InlineData("go abcdefghijkl", 8, true, "go|abcdefgh|ijkl")]
    [InlineData("one\ntwo three", 20, true, "one|two three")]
    [InlineData("one\r\ntwo", 20, false, "one|two")]
    [InlineData("a  b", 3, true, "a|b")]
    [InlineData("end\n", 20, true, "end|")]
    [InlineData("ab\U0001F600cd", 3, true, "ab\U0001F600|cd")]
    [InlineData("a\U0001F600bc", 2, true, "a\U0001F600|bc")]
    public void Text_wraps_between_words_and_splits_words_longer_than_the_line(string text, int widthInChars, bool wrap, string expected)
    {
        using var ui = new UiFixture();
        var label = Label(ui.Canvas(), text, 20, widthInChars * 10f, 400f);
        label.wrap = wrap;

        var list = ui.Ui.BuildDrawList();
        var parts = new List<string>();
        foreach (var line in list.LinesOf(list.commands[0])) parts.Add(text.Substring(line.start, line.length));

        Assert.Equal(expected, string.Join("|", parts));
    }

    /// <summary>
    /// The box is 100 by 60 px. Unwrapped, nine characters need 99 px at size 22 and 103.5 px at
    /// 23. Wrapped, two lines are 60 px high at size 30 and 62 px at 31.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 40, 30)]   // two lines of "aaaa" fill the height at 30
    [InlineData(false, 5, 40, 22)]  // one line of nine characters fills the width at 22
    [InlineData(false, 35, 40, 35)] // nothing fits: the smallest allowed size
    [InlineData(true, 5, 20, 20)]   // everything fits: the largest allowed size
    public void Best_fit_picks_the_largest_size_that_fits(bool wrap, int min, int max, int expected)
    {
        using var ui = new UiFixture();
        var label = Label(ui.Canvas(), "aaaa aaaa", 14, 100f, 60f);
        label.wrap = wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = min;
        label.resizeTextMaxSize = max;

        var cmd = ui.Ui.BuildDrawList().commands[0];

        Assert.Equal(expected, label.fontSizeUsedForBestFit);
        Assert.Equal(expected, cmd.fontSize);
    }

    [Fact]
    public void Text_sizes_follow_the_canvas_scale_and_the_installed_measurer()
    {
        using var ui = new UiFixture(2000, 1000);
        var canvas = ui.Canvas();
        ui.Scaler(canvas, new Vector2(1000f, 500f), 0f);
        var label = Label(canvas, "abcd abcd", 20, 60f, 100f);

        var first = ui.Ui.BuildDrawList();
        // The canvas scale of 2 turns size 20 into 40 screen pixels, but preferredWidth stays in
        // canvas units: nine characters of 10 make 90, wider than the label's 60, hence two lines.
        Assert.Equal(40f, first.commands[0].fontSize);
        Assert.Equal(2, first.LinesOf(first.commands[0]).Length);
        Assert.Equal(90f, label.preferredWidth);

        // A narrower font lets the same text fit on one line.
        ui.World.World.Devices = ui.World.World.Devices with { TextMeasurer = new FixedAdvanceTextMeasurer(advance: 0.25f) };
        // The label itself is not touched between the builds, so a build has to notice the new
        // measurer. At a quarter of the font size, nine characters take 45 of the 60 units.
        var second = ui.Ui.BuildDrawList();
        Assert.Equal(1, second.LinesOf(second.commands[0]).Length);
        ui.World.World.Devices = ui.World.World.Devices with { TextMeasurer = new FixedAdvanceTextMeasurer(advance: 1f) };
        var third = ui.Ui.BuildDrawList();
        // Now even one word is wider than the line: "abc|d|abc|d".
        Assert.Equal(4, third.LinesOf(third.commands[0]).Length);
    }
}
