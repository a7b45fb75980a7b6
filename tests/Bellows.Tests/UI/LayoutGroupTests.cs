using System.Numerics;
using Bellows.UI;

namespace Bellows.Tests.UI;

public class LayoutGroupTests
{
    private static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        bool ok = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    /// <summary>A 300x400 panel at (100, 50) on a 1000x500 canvas with three 100x50 children.</summary>
    private static (T group, RectTransform[] children) Panel<T>(UiFixture ui) where T : HorizontalOrVerticalLayoutGroup
    {
        var panel = UiFixture.Box("Panel", ui.Canvas(), 100f, 50f, 300f, 400f, typeof(T));
        var group = panel.GetComponent<T>()!;
        group.padding = new RectOffset(10, 20, 30, 40);
        group.spacing = 5f;
        var children = new RectTransform[3];
        for (int i = 0; i < 3; i++) children[i] = UiFixture.Box("Item" + i, panel, 0f, 0f, 100f, 50f);
        return (group, children);
    }

    public static TheoryData<bool, bool, TextAnchor, Rect, Rect> ColumnCases => new()
    {
        // control height, force-expand height, alignment -> first and last child on screen
        // Own sizes stacked from the top edge (450 - 30 padding), left aligned after 10 px of padding.
        { false, false, TextAnchor.UpperLeft, new Rect(110f, 370f, 100f, 50f), new Rect(110f, 260f, 100f, 50f) },
        { false, false, TextAnchor.UpperRight, new Rect(280f, 370f, 100f, 50f), new Rect(280f, 260f, 100f, 50f) },
        // Inner height 330 minus 160 of children and gaps: 170 to spare, half above when centred.
        { false, false, TextAnchor.MiddleCenter, new Rect(195f, 285f, 100f, 50f), new Rect(195f, 175f, 100f, 50f) },
        { false, false, TextAnchor.LowerLeft, new Rect(110f, 200f, 100f, 50f), new Rect(110f, 90f, 100f, 50f) },
        // Force-expand without control spreads the slots (320 / 3 each); children keep 50 and sit at the slot's top.
        { false, true, TextAnchor.UpperLeft, new Rect(110f, 370f, 100f, 50f), new Rect(110f, 420f - 2f * (320f / 3f + 5f) - 50f, 100f, 50f) },
        // Control with force-expand: each child fills its slot.
        { true, true, TextAnchor.UpperLeft, new Rect(110f, 420f - 320f / 3f, 100f, 320f / 3f), new Rect(110f, 90f, 100f, 320f / 3f) },
        // Control without expand: the preferred height of an empty child is 0.
        { true, false, TextAnchor.UpperLeft, new Rect(110f, 420f, 100f, 0f), new Rect(110f, 410f, 100f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ColumnCases))]
    public void A_column_stacks_its_children_under_the_padding(bool control, bool expand, TextAnchor alignment, Rect first, Rect last)
    {
        using var ui = new UiFixture();
        var (group, children) = Panel<VerticalLayoutGroup>(ui);
        group.childControlHeight = control;
        group.childForceExpandHeight = expand;
        group.childAlignment = alignment;

        Near(first, children[0].screenRect);
        Near(last, children[2].screenRect);
    }

    [Fact]
    public void A_row_shares_spare_room_by_flexible_weight_and_squeezes_towards_the_minimum()
    {
        using var ui = new UiFixture();
        var (group, children) = Panel<HorizontalLayoutGroup>(ui);
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandHeight = true;
        var elements = new LayoutElement[3];
        for (int i = 0; i < 3; i++)
        {
            elements[i] = children[i].gameObject.AddComponent<LayoutElement>();
            elements[i].minWidth = 20f;
            elements[i].preferredWidth = 50f;
        }
        elements[1].flexibleWidth = 1f;
        elements[2].flexibleWidth = 3f;

        // Inner width 270, 150 preferred and 10 of gaps: 110 spare, a quarter to the second, the rest to the third.
        Near(new Rect(110f, 90f, 50f, 330f), children[0].screenRect);
        Near(new Rect(165f, 90f, 77.5f, 330f), children[1].screenRect);
        Near(new Rect(247.5f, 90f, 132.5f, 330f), children[2].screenRect);

        // 100 wide: 90 for children against 60 minimum and 150 preferred, so each is a third of the way up.
        group.rectTransform.sizeDelta = new Vector2(130f, 400f);
        Near(new Rect(110f, 90f, 30f, 330f), children[0].screenRect);
        Near(new Rect(145f, 90f, 30f, 330f), children[1].screenRect);

        group.reverseArrangement = true;
        Near(new Rect(110f, 90f, 30f, 330f), children[2].screenRect);
    }

    [Fact]
    public void Switching_a_child_off_or_out_of_layout_closes_the_gap()
    {
        using var ui = new UiFixture();
        var (_, children) = Panel<VerticalLayoutGroup>(ui);
        ui.World.Step();
        Near(new Rect(110f, 260f, 100f, 50f), children[2].screenRect);

        // Read straight away, before any frame.
        children[0].gameObject.SetActive(false);
        Near(new Rect(110f, 370f, 100f, 50f), children[1].screenRect);
        Near(new Rect(110f, 315f, 100f, 50f), children[2].screenRect);

        children[0].gameObject.SetActive(true);
        children[1].gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        children[1].anchoredPosition = new Vector2(500f, 0f);
        ui.World.Step();
        Near(new Rect(110f, 315f, 100f, 50f), children[2].screenRect);
        // It keeps the top-left anchors the group gave it.
        Near(new Rect(600f, 450f, 100f, 50f), children[1].screenRect);

        // A steady group does not lay out again.
        int passes = ui.Ui.LayoutPasses;
        ui.World.Step(3);
        Assert.Equal(passes, ui.Ui.LayoutPasses);
    }

    [Fact]
    public void Wrapped_labels_in_a_column_take_the_height_of_their_lines_and_a_fitter_sizes_the_column()
    {
        // The headless measurer: each character is half the font size wide, a line is the font size tall.
        using var ui = new UiFixture();
        var column = UiFixture.Box("Column", ui.Canvas(), 0f, 0f, 120f, 10f, typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        var group = column.GetComponent<VerticalLayoutGroup>()!;
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandWidth = true;
        group.padding = new RectOffset(10, 10, 5, 5);
        group.spacing = 4f;
        column.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var texts = new Text[2];
        for (int i = 0; i < 2; i++)
        {
            texts[i] = UiFixture.Box("Label" + i, column, 0f, 0f, 10f, 10f, typeof(Text)).GetComponent<Text>()!;
            texts[i].fontSize = 20;
        }
        texts[0].text = "one";
        // Ten characters a line at 100 wide: three lines.
        texts[1].text = "aaaaaaaa bbbbbbbb cccc";

        ui.World.Step();
        Near(new Rect(0f, 0f, 120f, 5f + 20f + 4f + 60f + 5f), column.screenRect);
        Near(new Rect(10f, 89f - 20f, 100f, 20f), ((RectTransform)texts[0].transform).screenRect);
        Near(new Rect(10f, 5f, 100f, 60f), ((RectTransform)texts[1].transform).screenRect);

        // New text is a layout change of its own.
        texts[1].text = "short";
        ui.World.Step();
        Assert.Equal(5f + 20f + 4f + 20f + 5f, column.screenRect.height, 3);
    }

    [Fact]
    public void Nested_groups_report_their_content_as_their_preferred_size()
    {
        using var ui = new UiFixture();
        var outer = UiFixture.Box("Outer", ui.Canvas(), 0f, 0f, 500f, 300f, typeof(VerticalLayoutGroup));
        var og = outer.GetComponent<VerticalLayoutGroup>()!;
        og.childControlWidth = og.childControlHeight = true;
        var row = UiFixture.Box("Row", outer, 0f, 0f, 10f, 10f, typeof(HorizontalLayoutGroup));
        var rg = row.GetComponent<HorizontalLayoutGroup>()!;
        rg.spacing = 10f;
        rg.padding = new RectOffset(0, 0, 2, 3);
        UiFixture.Box("A", row, 0f, 0f, 40f, 30f);
        UiFixture.Box("B", row, 0f, 0f, 60f, 20f);
        var after = UiFixture.Box("After", outer, 0f, 0f, 10f, 10f);
        after.gameObject.AddComponent<LayoutElement>().preferredHeight = 7f;

        // The row wants 40 + 10 + 60 across and 30 + 5 of padding up.
        Near(new Rect(0f, 300f - 35f, 110f, 35f), row.screenRect);
        Near(new Rect(0f, 300f - 42f, 0f, 7f), after.screenRect);
    }
}
