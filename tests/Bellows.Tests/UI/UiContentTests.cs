using Bellows.Testing;
using Bellows.UI;

namespace Bellows.Tests.UI;

public sealed class UiContentTests : IDisposable
{
    private const string Scene = """
    {
      "objects": [
        { "name": "EventSystem", "components": [ { "type": "EventSystem" } ] },
        {
          "name": "Canvas",
          "components": [
            { "type": "RectTransform" },
            { "type": "Canvas", "sortingOrder": 2 },
            { "type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5 }
          ],
          "children": [
            {
              "name": "Buy",
              "components": [
                { "type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 100], "sizeDelta": [400, 120] },
                { "type": "Image", "color": "#3A9A50", "cornerRadius": 24 },
                { "type": "Button", "colors": { "pressedColor": "#808080" }, "onClick": [ { "target": "#Canvas/Status:Text", "method": "set_text", "arg": "Bought" } ] }
              ],
              "children": [
                {
                  "name": "Label",
                  "components": [
                    { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    { "type": "Text", "text": "Buy", "fontSize": 40, "alignment": "MiddleCenter", "raycastTarget": false }
                  ]
                }
              ]
            },
            {
              "name": "Status",
              "components": [
                { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 100] },
                { "type": "Text", "text": "Ready", "fontSize": 48 }
              ]
            }
          ]
        }
      ]
    }
    """;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "bellows-ui-content", Guid.NewGuid().ToString("n"));

    public UiContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Shop"] }""");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Shop.scene.json"), Scene);
    }

    [Fact]
    public void An_authored_button_lays_out_and_its_authored_listener_runs_on_click()
    {
        using var world = TestContent.CreateWorld(_root);
        world.World.DisplayState.Resize(540, 960);
        Assert.NotNull(world.LoadScene("Shop"));
        world.Step();

        // Scale 0.5 on a 540x960 screen: a 200x60 button, 50 px up from the bottom, centred.
        Assert.Equal(new Rect(170f, 50f, 200f, 60f), world.ScreenRectOf("Canvas/Buy"));
        var button = GameObject.Find("Canvas/Buy")!.GetComponent<Button>()!;
        Assert.Equal(new Color(128f / 255f, 128f / 255f, 128f / 255f, 1f), button.colors.pressedColor);
        Assert.Equal(Color.white, button.colors.normalColor);

        world.ClickUi("Canvas/Buy");

        Assert.Equal("Bought", GameObject.Find("Canvas/Status")!.GetComponent<Text>()!.text);
        Assert.Empty(world.LogCapture.Errors);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
