/*
 * Checks the page stack of ScreenManager: pushing, popping and replacing pages made from templates
 * under one canvas. Two orders matter and can differ: the stack decides which page is current, and
 * the sibling order under the canvas decides which is drawn in front. The pushBehind flag changes
 * only the second. Pages leave the stack and are switched off within the call, but are destroyed
 * at the end of the frame, so tests step the world before checking IsAlive. TraceScreen counts
 * each page's lifecycle calls.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using VexaUserInterface;

namespace Ironmere.Tests.Flow;

public sealed class ScreenManagerTests : IDisposable
{
    private const string Plain = "Screens/Plain";
    private const string Controls = "Screens/Controls";

    private readonly TestWorld _world = TestGameContent.CreateWorld(Path.Combine(AppContext.BaseDirectory, "Fixtures", "flow"));
    private readonly Canvas _canvas;
    private readonly ScreenManager _screens;

    public ScreenManagerTests()
    {
        _world.World.DisplayState.Resize(540, 960);
        var canvasObject = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvasObject.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(1080, 1920);
        new GameObject("EventSystem", typeof(EventSystem));
        _canvas = canvasObject.GetComponent<Canvas>()!;
        _screens = ScreenManager.Instance!;
        // New pages are placed under this canvas, so it has to be set before the first push.
        _screens.SetRootCanvas(_canvas);
    }

    public void Dispose() => _world.Dispose();

    private static TraceScreen Trace(Screen s) => (TraceScreen)s;

    /// <summary>
    /// The stack lists its top page first; reversing it lets the expected lists read in the order
    /// of pushing.
    /// </summary>
    private Screen[] StackFromBottom() => _screens.GetScreenStack().Reverse().ToArray();

    [Fact]
    public void Pushes_switch_off_or_keep_the_previous_page_and_pops_bring_each_page_back_until_the_stack_is_empty()
    {
        Assert.Same(_canvas, _screens.GetCanvas());
        Assert.Equal(new Vector2(1080, 1920), _screens.GetCanvasRefResolution());
        Assert.Null(_screens.GetCurrentScreen());

        // Behind nothing: there is no previous page, so it is simply pushed and shown.
        var a = _screens.PushScreen(Plain, pushBehind: true);
        var b = _screens.PushScreen(Plain);
        Assert.Same(_canvas.transform, a.transform.parent);
        Assert.False(a.gameObject.activeSelf);
        // Leaves b switched on beneath c, so only a is off in the check below.
        var c = _screens.PushScreen(Plain, disablePreviousScreen: false);

        Assert.Equal([a, b, c], StackFromBottom());
        Assert.Same(c, _screens.GetCurrentScreen());
        Assert.Equal([false, true, true], StackFromBottom().Select(s => s.gameObject.activeSelf));
        Assert.Equal([0, 1, 2], StackFromBottom().Select(s => s.transform.GetSiblingIndex()));

        // PopScreen returns the page that becomes current, not the one taken off, and null once
        // the stack is empty.
        Assert.Same(b, _screens.PopScreen());
        Assert.False(c.gameObject.activeSelf);
        _world.Step();
        Assert.False(EngineObject.IsAlive(c));
        // The counters are ordinary fields, so they can still be read after the engine has
        // destroyed the page.
        Assert.Equal(1, Trace(c).Destroys);

        Assert.Same(a, _screens.PopScreen());
        Assert.True(a.gameObject.activeSelf);
        // Enabled once when pushed and again when the pop above it brought it back.
        Assert.Equal(2, Trace(a).Enables);

        Assert.Null(_screens.PopScreen());
        Assert.Equal(0, _screens.GetScreenStackCount());
        Assert.Null(_screens.GetCurrentScreen());
        Assert.False(a.gameObject.activeSelf);
        _world.Step();
        Assert.False(EngineObject.IsAlive(a));
        Assert.Equal(0, _canvas.transform.childCount);

        // Nothing left to pop: the call fails and nothing changes.
        Assert.Throws<InvalidOperationException>(() => _screens.PopScreen());
        Assert.Equal(0, _screens.GetScreenStackCount());
        Assert.Equal(0, _canvas.transform.childCount);
    }

    /// <summary>
    /// The page pushed behind is the top of the stack although it is drawn at the back. A back
    /// control pops the top of the stack, not the page it sits on, so clicking it on the front page
    /// removes the one behind.
    /// </summary>
    [Theory]
    [InlineData("Back")]
    [InlineData("Backdrop")]
    public void A_control_of_the_page_drawn_in_front_pops_the_page_pushed_behind_it(string control)
    {
        var front = _screens.PushScreen(Controls);
        // The previous page must stay on, otherwise the control to be clicked would be inactive.
        var behind = _screens.PushScreen(Plain, pushBehind: true, disablePreviousScreen: false);

        Assert.Same(behind, _screens.GetCurrentScreen());
        Assert.True(behind.transform.GetSiblingIndex() < front.transform.GetSiblingIndex());
        Assert.True(front.gameObject.activeSelf);

        _world.Step();
        _world.ClickUi($"Canvas/{front.name}/{control}");

        Assert.Equal([front], StackFromBottom());
        Assert.False(EngineObject.IsAlive(behind));
        Assert.True(front.gameObject.activeSelf);
    }

    [Fact]
    public void Replacing_destroys_the_old_top_and_behind_takes_its_place_in_drawing_order()
    {
        // On an empty stack a replace only pushes.
        var a = _screens.ReplaceScreen(Plain, pushBehind: true);
        Assert.Equal([a], StackFromBottom());
        Assert.True(a.gameObject.activeSelf);

        var b = _screens.PushScreen(Plain, disablePreviousScreen: false);
        var c = _screens.ReplaceScreen(Plain, pushBehind: true);
        Assert.False(b.gameObject.activeSelf);
        // Replaces c in the frame it was made. With b replaced just before, two pages are now
        // waiting for destruction while the stack holds only a and d.
        var d = _screens.ReplaceScreen(Plain);

        Assert.Equal([a, d], StackFromBottom());
        Assert.True(a.gameObject.activeSelf, "a page below the replaced one is left as it was");
        _world.Step();
        Assert.False(EngineObject.IsAlive(b));
        Assert.False(EngineObject.IsAlive(c));
        // The destroyed pages leave no gaps under the canvas: two children remain, in stack order.
        Assert.Equal([a.transform, d.transform], Enumerable.Range(0, _canvas.transform.childCount).Select(_canvas.transform.GetChild));

        // A page taken off in the same frame it came never starts; its replacement does.
        Assert.Equal((0, 0, 1), (Trace(b).Starts, Trace(c).Starts, Trace(d).Starts));
    }

    [Fact]
    public void Behind_on_replace_puts_the_new_page_where_the_old_one_was_drawn()
    {
        var a = _screens.PushScreen(Plain);
        var b = _screens.PushScreen(Plain, disablePreviousScreen: false);
        // a is drawn behind b; pushing b behind a would have put it first. Move a to the front to
        // show the new page follows the replaced page's slot and not the end of the list.
        a.transform.SetAsLastSibling();

        // The siblings are now b, a. The new page takes b's slot at index 0, giving c, a, while on
        // the stack it is above a.
        var c = _screens.ReplaceScreen(Plain, pushBehind: true);
        _world.Step();

        Assert.False(EngineObject.IsAlive(b));
        Assert.Equal([c.transform, a.transform], Enumerable.Range(0, _canvas.transform.childCount).Select(_canvas.transform.GetChild));
    }

    /// <summary>
    /// The level is the number of pages to keep, counted from the bottom. With three pages, level 1
    /// keeps the first, and level 5 is cut down to 3, so nothing is destroyed and the new page goes
    /// on top. The level 0 cases go through ReplaceAllScreens, also on an empty stack.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(3, 5, 3)]
    [InlineData(0, 0, 0)]
    public void Replacing_at_a_stack_level_keeps_that_many_pages_inactive_under_the_new_one(int pushed, int level, int kept)
    {
        var old = Enumerable.Range(0, pushed).Select(_ => _screens.PushScreen(Plain)).ToArray();

        Screen top;
        if (level == 0) top = _screens.ReplaceAllScreens(Plain);
        else
        {
            _screens.ReplaceScreenAtStackLevel(Plain, level);
            top = _screens.GetCurrentScreen()!;
        }

        Assert.Equal(old.Take(kept).Append(top), StackFromBottom());
        Assert.True(top.gameObject.activeSelf);
        // The pushes already switched off all but the last old page. That one must be switched off
        // by the replacement, even when it is kept, as with levels 3 and 5.
        Assert.All(old, s => Assert.False(s.gameObject.activeSelf));
        _world.Step();
        Assert.All(old.Take(kept), s => Assert.True(EngineObject.IsAlive(s)));
        Assert.All(old.Skip(kept), s => Assert.False(EngineObject.IsAlive(s)));
        Assert.Equal(kept + 1, _canvas.transform.childCount);
    }

    [Fact]
    public void A_new_page_wakes_under_the_canvas_with_its_own_layout_while_the_previous_page_is_still_on_and_on_top()
    {
        var a = _screens.PushScreen(Plain);
        var b = _screens.PushScreen(Controls);
        var c = _screens.ReplaceScreen(Plain);

        // TopAtFirstEnable holds the current page, and whether it was active, as seen when the new
        // page is first enabled. A page may therefore look at its predecessor while waking up,
        // which breaks if the manager switches off or removes the old page before making the new
        // one. The first page finds no predecessor.
        Assert.Equal((null, false), Trace(a).TopAtFirstEnable);
        Assert.Equal((a, true), Trace(b).TopAtFirstEnable);
        Assert.Equal((b, true), Trace(c).TopAtFirstEnable);

        // Copied in the canvas's frame, not placed in world space: the stretched page fills the canvas
        // and its children keep their anchors.
        var page = _screens.PushScreen(Controls, disablePreviousScreen: false);
        Assert.Equal(_canvas.rectTransform.rect, ((RectTransform)page.transform).rect);
        var back = (RectTransform)page.transform.Find("Back")!;
        Assert.Equal((Vector2.Zero, new Vector2(0.5f, 0.5f)), (back.anchorMin, back.anchorMax));
        // Anchors from (0, 0) to (0.5, 0.5) make the control cover half the canvas in each
        // direction; a copy that lost its layout would have another size.
        Assert.Equal(new Vector2(_canvas.rectTransform.rect.width / 2, _canvas.rectTransform.rect.height / 2), new Vector2(back.rect.width, back.rect.height));
    }

    /// <summary>
    /// All three pages are left on, so the swap has active pages to remove from below the top as
    /// well as the top itself.
    /// </summary>
    [Fact]
    public void Pages_taken_from_below_the_old_top_go_as_they_are_and_are_not_updated_again()
    {
        var bottom = _screens.PushScreen(Plain);
        var middle = _screens.PushScreen(Plain, disablePreviousScreen: false);
        var top = _screens.PushScreen(Plain, disablePreviousScreen: false);
        _world.Step();
        Assert.All([bottom, middle, top], s => Assert.Equal(1, Trace(s).Updates));

        var only = _screens.ReplaceAllScreens(Plain);

        // Only the old top is switched off by the swap; the pages under it are destroyed without it
        // and are disabled once, when the engine removes them at the end of the frame.
        Assert.False(top.gameObject.activeSelf);
        Assert.True(bottom.gameObject.activeSelf && middle.gameObject.activeSelf);
        Assert.Equal((0, 0, 1), (Trace(bottom).Disables, Trace(middle).Disables, Trace(top).Disables));
        _world.Step();

        Assert.Equal([only], StackFromBottom());
        // The update count stays at 1 after the second step, so a page waiting for destruction
        // gets no further Update. Each page is disabled once and destroyed once, whichever way it
        // went.
        Assert.All([bottom, middle, top], s => Assert.Equal((1, 1, 1), (Trace(s).Updates, Trace(s).Disables, Trace(s).Destroys)));
        Assert.Equal(1, _canvas.transform.childCount);
    }

    /// <summary>
    /// Passes a Screen instead of a path. Reusing one template for each call would expose a manager
    /// that hands the template itself to the stack or returns an earlier copy.
    /// </summary>
    [Fact]
    public void Template_forms_always_make_new_copies_and_leave_the_template_alone()
    {
        var template = Resources.Load<GameObject>(Plain)!.GetComponent<Screen>()!;

        var made = new List<Screen>
        {
            _screens.PushScreen(template),
            _screens.PushScreen(template, pushBehind: true, disablePreviousScreen: false),
            _screens.ReplaceScreen(template, pushBehind: true),
            _screens.ReplaceScreenAtStackLevel(template, 1),
            _screens.ReplaceAllScreens(template),
        };
        _world.Step();

        Assert.Equal(made.Count, made.Distinct().Count());
        Assert.DoesNotContain(template, made);
        Assert.True(template.gameObject.IsTemplate);
        Assert.True(template.gameObject.activeSelf);
        Assert.True(EngineObject.IsAlive(template));
        Assert.Null(template.transform.parent);
        // No lifecycle call ever reached the template, although it counts as active.
        Assert.Equal((0, 0, 0), (Trace(template).Awakes, Trace(template).Enables, Trace(template).Starts));
        // The last call replaces the whole stack, so only its page is left.
        Assert.Equal([made[^1]], StackFromBottom());
    }

    /// <summary>
    /// The template must be found and checked before the stack is touched. If a replace removed the
    /// old page first, a wrong path would leave the player without a screen.
    /// </summary>
    [Theory]
    [InlineData("Screens/Missing")]
    [InlineData("Screens/NotAScreen")]
    public void A_path_naming_no_page_template_fails_before_anything_changes(string path)
    {
        var a = _screens.PushScreen(Plain);
        var b = _screens.PushScreen(Plain, disablePreviousScreen: false);

        var failures = new Action[]
        {
            () => _screens.PushScreen(path),
            () => _screens.ReplaceScreen(path),
            () => _screens.ReplaceAllScreens(path),
            () => _screens.ReplaceScreenAtStackLevel(path, 1),
        };
        foreach (var call in failures)
        {
            var e = Assert.Throws<ArgumentException>(call);
            Assert.Contains(path, e.Message);
        }

        // Checked once after all four failed calls, so a change made by any of them would show
        // here.
        Assert.Equal([a, b], StackFromBottom());
        Assert.True(a.gameObject.activeSelf && b.gameObject.activeSelf);
        Assert.Equal(2, _canvas.transform.childCount);
    }
}
