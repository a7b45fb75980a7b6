/*
 * Shows pop-ups from a prefab written to a temporary content folder and checks their place on the
 * shared canvas, their closing and the handling of a missing template. The constructor writes the
 * content before it starts the SDK fixture on it, and Dispose stops the fixture before deleting
 * the folder.
 */
using Bellows;
using VexaCore.UI;

namespace Ironmere.Tests.Sdk;

public sealed class PopUpBaseTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "ironmere-popups", Guid.NewGuid().ToString("n"));
    private readonly SdkFixture _sdk;

    public sealed class NoticePopUp : PopUpBase
    {
        public int Shown;
        /// <summary>
        /// Exposes the inherited protected field to the tests.
        /// </summary>
        public int AnalyticSchemaKey => m_analyticSchemaKey;

        protected override void OnShown() => Shown++;
    }

    public PopUpBaseTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Resources", "Prefabs", "Popups"));
        File.WriteAllText(Path.Combine(_content, "build.json"), "{ \"scenes\": [] }");
        // The nested class is named with a plus sign, the form reflection uses; renaming or moving
        // NoticePopUp means changing this string too.
        File.WriteAllText(Path.Combine(_content, "Resources", "Prefabs", "Popups", "Notice.prefab.json"), """
            {
              "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1] },
                { "type": "Ironmere.Tests.Sdk.PopUpBaseTests+NoticePopUp" }
              ]
            }
            """);
        _sdk = new SdkFixture(content: TestGameContent.Provider(_content));
    }

    public void Dispose()
    {
        _sdk.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void ShowPopup_makes_the_template_on_the_pop_up_canvas_and_Close_removes_it_once()
    {
        int closed = 0;
        var popUp = PopUpBase.ShowPopup<NoticePopUp>("Prefabs/Popups/Notice", () => closed++);

        Assert.NotNull(popUp);
        Assert.Equal(1, popUp.Shown);
        // The prefab sets no schema key, so -1 is the value the base class starts with.
        Assert.Equal(-1, popUp.AnalyticSchemaKey);
        Assert.Same(PopUpCanvas.Get().transform, popUp.transform.parent);
        Assert.Equal(PopUpCanvas.SORTING_ORDER, popUp.GetComponentInParent<Bellows.UI.Canvas>()!.sortingOrder);

        popUp.Close();
        // The second call must not run the callback again, so the count below stays at one.
        popUp.Close();
        // The pop-up is checked for destruction after a step, not straight after Close.
        _sdk.World.Step();
        Assert.Equal(1, closed);
        Assert.True(popUp.IsDestroyed);
    }

    [Fact]
    public void A_missing_template_shows_nothing_and_says_so()
    {
        Assert.Null(PopUpBase.ShowPopup<NoticePopUp>("Prefabs/Popups/Nowhere", null));
        Assert.Contains(_sdk.World.LogCapture.Errors, e => e.Message.Contains("Prefabs/Popups/Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pop_up_canvas_survives_a_scene_load()
    {
        var canvas = PopUpCanvas.Get();
        // The same canvas object must come back afterwards, not a new one made by Get.
        _sdk.World.World.LoadSceneNow("Untitled");
        Assert.False(canvas.IsDestroyed);
        Assert.Same(canvas, PopUpCanvas.Get());
    }
}
