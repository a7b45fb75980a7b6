/*
 * Loads the game's scene at a given window size, brings up one view and inspects what is laid out
 * and drawn. Controls are checked through their screen rectangles, captions through the draw list,
 * which holds the text with its final size and place. Problems are collected and reported
 * together, so one failing case lists every control and caption at fault. The text measurer and
 * window size are set before the scene is loaded, so the layout is made with them from the start.
 */
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Sdk;
using VexaCore;
using VexaCore.UI;
using VexaGameplay;
using VexaUserInterface;

namespace Ironmere.Tests.UI;

/// <summary>
/// The shipped screens and pop-ups laid out headlessly through the canvas scaler at window shapes
/// narrower, equal to and wider than the portrait reference: every control stays inside the window
/// and every caption is drawn big enough to read.
/// </summary>
public sealed class WindowShapeLayoutTests : IDisposable
{
    private const float MinCaptionPixels = 14f;

    // Wider than the headless default, so a caption that fits here fits in the drawn font too.
    private static readonly ITextMeasurer s_measurer = new FixedAdvanceTextMeasurer(advance: 0.62f, lineHeight: 1.17f);

    private readonly SdkFixture _sdk = new(content: TestGameContent.Provider());

    public void Dispose() => _sdk.Dispose();

    private TestWorld World => _sdk.World;

    /// <summary>
    /// Four window shapes times eight views give 32 cases. Each name needs a matching case in Open,
    /// since an unmatched one would leave the start screen up.
    /// </summary>
    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (400, 900), (540, 960), (1280, 720), (1920, 1080) })
        {
            foreach (var view in new[] { "start", "game", "complete", "select", "over", "settings", "offline", "quit" })
                data.Add(w, h, view);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_control_lies_inside_the_window_and_every_caption_reads(int width, int height, string view)
    {
        World.World.Devices = World.World.Devices with { TextMeasurer = s_measurer };
        World.World.DisplayState.Resize(width, height);
        Assert.NotNull(World.LoadScene("Forge"));
        // Lets the start screen settle before another view replaces or covers it; the same wait
        // after Open does this for the view under test.
        World.Step(3);
        Open(view);
        World.Step(3);

        var window = new Rect(0f, 0f, width, height);
        var problems = new List<string>();
        foreach (var control in EngineObject.FindObjectsOfType<Selectable>())
        {
            // Disabled controls and those in a faded-out group cannot be used, so their position
            // does not matter.
            if (!control.isActiveAndEnabled || Hidden(control.gameObject)) continue;
            var r = ((RectTransform)control.transform).screenRect;
            if (!Inside(window, r)) problems.Add($"control {PathOf(control.transform)} at {r}");
        }
        var list = UiSystem.For(World.World).BuildDrawList();
        foreach (ref readonly var cmd in list.commands)
        {
            // Only text that can be seen is judged: blank captions and those with an alpha of 0.01
            // or less are passed over.
            if (cmd.kind != CanvasDrawKind.Text || string.IsNullOrWhiteSpace(cmd.text) || cmd.color.a <= 0.01f) continue;
            if (cmd.graphic is { } g && Hidden(g.gameObject)) continue;
            // A command without a graphic has no place in the hierarchy, so it is reported by its
            // own text.
            string name = cmd.graphic is { } graphic ? PathOf(graphic.transform) : cmd.text!;
            if (cmd.fontSize < MinCaptionPixels) problems.Add($"caption {name} \"{cmd.text}\" is {cmd.fontSize:0.#} px");
            if (!Inside(window, cmd.rect)) problems.Add($"caption {name} \"{cmd.text}\" at {cmd.rect}");
        }
        Assert.True(problems.Count == 0, $"{view} at {width}x{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The loaded scene already shows the start screen, so "start" does nothing. "settings" and
    /// "quit" are laid over the game screen, "offline" over the start screen.
    /// </summary>
    private void Open(string view)
    {
        switch (view)
        {
            case "start":
                break;
            case "game":
                Replace(GameScreenManager.ScreenID.GAME_SCREEN);
                break;
            case "complete":
                Replace(GameScreenManager.ScreenID.LEVEL_COMPLETE);
                break;
            case "select":
                Replace(GameScreenManager.ScreenID.LEVEL_SELECT);
                break;
            case "over":
                Replace(GameScreenManager.ScreenID.GAME_OVER);
                break;
            case "settings":
                Replace(GameScreenManager.ScreenID.GAME_SCREEN);
                Assert.NotNull(PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PATH, null));
                break;
            case "offline":
                var popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.TEMPLATE_PATH, null);
                Assert.NotNull(popUp);
                popUp!.Configure(4320, 12f);
                break;
            case "quit":
                Replace(GameScreenManager.ScreenID.GAME_SCREEN);
                EngineObject.FindObjectOfType<QuitConfirm>()!.Open();
                break;
        }
    }

    /// <summary>
    /// The enum value is used as an index, so the entries of ScreenDir must stand in the order of
    /// ScreenID.
    /// </summary>
    private static void Replace(GameScreenManager.ScreenID id) => ScreenManager.Instance!.ReplaceAllScreens(GameScreenManager.ScreenDir[(int)id]);

    // A piece faded out by its group draws nothing and takes no press.
    private static bool Hidden(GameObject go)
    {
        // Starts at the object itself and climbs to the root, so a faded group on any ancestor
        // hides it.
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { alpha: <= 0.01f }) return true;
        }
        return false;
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: in a window 540 wide a right edge at
    /// 540.4 passes and one at 540.6 does not.
    /// </summary>
    private static bool Inside(Rect window, Rect r) =>
        r.xMin >= window.xMin - 0.5f && r.yMin >= window.yMin - 0.5f && r.xMax <= window.xMax + 0.5f && r.yMax <= window.yMax + 0.5f;

    /// <summary>
    /// Builds the path from the root down by recursion, for example "Canvas/Settings", so a
    /// reported problem can be found in the hierarchy.
    /// </summary>
    private static string PathOf(Transform t) => t.parent is null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
