/*
 * Checks that UI written as scene JSON comes out as working components, with types, properties and
 * enum values given by name. The constructor writes a small content folder to the temp directory:
 * a build list, two scenes, a picture and a sprite. A test then opens a world on that folder,
 * sizes the display, loads a scene and steps once before reading rects and components. xUnit
 * builds a new instance for each test, so the tests share no files, and Dispose deletes the folder
 * afterwards.
 */
using System.Numerics;
using Bellows.Testing;
using Bellows.UI;

namespace Bellows.Tests.UI;

public sealed class UiContentTests : IDisposable
{
    /// <summary>
    /// The click listener is pure data: the target gives an object path and, after the colon, a
    /// component on it, and the method is the setter of that component's text property, called with
    /// arg. Renaming or moving Status means changing the target too.
    /// </summary>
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

    /// <summary>
    /// childControlHeight is left out, so heights come from the items' own sizeDelta, while the
    /// group sets the widths and the authored widths of 0 do not matter. Settings left out, such as
    /// the right padding and the normal trigger, fall back to defaults that the test relies on.
    /// </summary>
    private const string Menu = """
    {
      "objects": [
        {
          "name": "Canvas",
          "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ],
          "children": [
            {
              "name": "List",
              "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 300] },
                { "type": "VerticalLayoutGroup", "padding": { "left": 10, "top": 20 }, "spacing": 5, "childControlWidth": true, "childForceExpandWidth": true, "childAlignment": "UpperCenter" }
              ],
              "children": [
                {
                  "name": "Upgrade",
                  "components": [
                    { "type": "RectTransform", "sizeDelta": [0, 60] },
                    { "type": "Image", "imageType": "Sliced", "fillCenter": false, "sprite": "@Sprites/Frame" },
                    { "type": "Button", "transition": "Animation", "animationTriggers": { "pressedTrigger": "UpgradeButton-Pressed" } }
                  ]
                },
                {
                  "name": "Progress",
                  "components": [
                    { "type": "RectTransform", "sizeDelta": [0, 20] },
                    { "type": "LayoutElement", "preferredWidth": 100 },
                    { "type": "Image", "imageType": "Filled", "fillMethod": "Radial360", "fillOrigin": 2, "fillAmount": 0.3 }
                  ]
                },
                {
                  "name": "Title",
                  "components": [
                    { "type": "RectTransform", "sizeDelta": [0, 30] },
                    { "type": "Text", "text": "Forge", "fontSize": 24 },
                    { "type": "Outline", "effectColor": "#000000", "effectDistance": [2, -2] }
                  ]
                }
              ]
            }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// A fresh GUID keeps this folder apart from that of another test or run, so neither can
    /// overwrite or delete the other's content.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "bellows-ui-content", Guid.NewGuid().ToString("n"));

    public UiContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        // Scenes are listed by bare name; "Shop" stands for Scenes/Shop.scene.json.
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Shop", "Menu"] }""");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Menu.scene.json"), Menu);
        // An 8x8 picture and a sprite over it that keeps a 2-pixel frame when sliced.
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "Pictures"));
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "Sprites"));
        // One colour per pixel: 8 x 8 = 64.
        File.WriteAllBytes(Path.Combine(_root, "Resources", "Pictures", "Frame.png"), Bellows.Rendering.PngCodec.Encode(8, 8, new Color[64]));
        // The @ reference is the path under Resources without the extension, so it has to stay in
        // step with the picture's folder and name.
        File.WriteAllText(Path.Combine(_root, "Resources", "Sprites", "Frame.json"), """{ "$type": "Sprite", "texture": "@Pictures/Frame", "border": [2, 2, 2, 2] }""");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Shop.scene.json"), Scene);
    }

    [Fact]
    public void An_authored_button_lays_out_and_its_authored_listener_runs_on_click()
    {
        using var world = TestContent.CreateWorld(_root);
        // Half the 1080x1920 reference both ways, so the scale is 0.5 whatever the match value.
        world.World.DisplayState.Resize(540, 960);
        Assert.NotNull(world.LoadScene("Shop"));
        world.Step();

        // Scale 0.5 on a 540x960 screen: a 200x60 button, 50 px up from the bottom, centred.
        Assert.Equal(new Rect(170f, 50f, 200f, 60f), world.ScreenRectOf("Canvas/Buy"));
        var button = GameObject.Find("Canvas/Buy")!.GetComponent<Button>()!;
        // Only pressedColor is authored: #808080 is 128 of 255 in each channel, with alpha 1
        // filled in. normalColor keeps its default of white.
        Assert.Equal(new Color(128f / 255f, 128f / 255f, 128f / 255f, 1f), button.colors.pressedColor);
        Assert.Equal(Color.white, button.colors.normalColor);

        world.ClickUi("Canvas/Buy");

        Assert.Equal("Bought", GameObject.Find("Canvas/Status")!.GetComponent<Text>()!.text);
        Assert.Empty(world.LogCapture.Errors);
    }

    [Fact]
    public void Layout_groups_fills_transitions_and_outlines_are_authored_by_name()
    {
        using var world = TestContent.CreateWorld(_root);
        world.World.DisplayState.Resize(1000, 500);
        Assert.NotNull(world.LoadScene("Menu"));
        world.Step();

        // List is 200x300 in the bottom left corner and the canvas has no scaler, so units are
        // pixels. The top padding puts the first item's top at 300 - 20 = 280 and its bottom at
        // 220; the next one ends 5 + 20 lower, at 195. Both are 200 - 10 = 190 wide, as
        // force-expand outweighs the preferred width of 100.
        Assert.Equal(new Rect(10f, 220f, 190f, 60f), world.ScreenRectOf("Canvas/List/Upgrade"));
        Assert.Equal(new Rect(10f, 195f, 190f, 20f), world.ScreenRectOf("Canvas/List/Progress"));
        var button = GameObject.Find("Canvas/List/Upgrade")!.GetComponent<Button>()!;
        Assert.Equal((Selectable.Transition.Animation, "UpgradeButton-Pressed", "Normal"), (button.transition, button.animationTriggers.pressedTrigger, button.animationTriggers.normalTrigger));
        var image = GameObject.Find("Canvas/List/Upgrade")!.GetComponent<Image>()!;
        Assert.Equal((Image.Type.Sliced, false), (image.type, image.fillCenter));
        Assert.Equal((8, new Vector4(2f)), (image.sprite!.texture!.width, image.sprite.border));
        // The frame without its middle: eight pieces of the one texture.
        int pieces = 0;
        // The draw list is built for the whole UI, so commands are picked out by the graphic they
        // came from. Slicing makes 3 x 3 cells, and fillCenter false drops one.
        foreach (var cmd in UiSystem.For(world.World).BuildDrawList().commands)
        {
            if (ReferenceEquals(cmd.graphic, image)) { pieces++; Assert.Same(image.sprite, cmd.sprite); }
        }
        Assert.Equal(8, pieces);
        var fill = GameObject.Find("Canvas/List/Progress")!.GetComponent<Image>()!;
        Assert.Equal((Image.FillMethod.Radial360, 2, 0.3f), (fill.fillMethod, fill.fillOrigin, fill.fillAmount));
        var outline = GameObject.Find("Canvas/List/Title")!.GetComponent<Outline>()!;
        Assert.Equal(new Vector2(2f, -2f), outline.effectDistance);
        Assert.Empty(world.LogCapture.Errors);
    }

    public void Dispose()
    {
        // An IOException, such as from a file still held open, is swallowed so that cleanup does
        // not fail a test that passed; other exceptions still surface.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
