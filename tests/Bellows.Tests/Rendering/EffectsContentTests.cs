/*
 * Loads scenes from JSON and picture files and checks that effects components arrive with the
 * authored values, or that a bad file is reported clearly. Each test writes its files into a
 * scratch content folder, creates a world on it, loads the scene by name and then inspects either
 * the objects or the captured log. The shared Scene text names assets the first test has to write
 * before loading. Values there and in the assertions belong together and must change together.
 */
using System.Numerics;
using Bellows.Rendering;
using Bellows.Testing;

namespace Bellows.Tests.Rendering;

/// <summary>Particles, lines, sprites, pictures and render targets as content authors write them.</summary>
public sealed class EffectsContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so files written by one case
    /// are not seen by the next.
    /// </summary>
    private readonly ScratchContent _content = new("bellows-effects-content");

    private const string Scene = """
        {
          "objects": [
            { "name": "Monitor Camera", "components": [ { "type": "Camera", "targetTexture": "@Targets/Monitor" } ] },
            {
              "name": "Sparks",
              "components": [
                {
                  "type": "ParticleSystem", "duration": 1, "looping": false, "startLifetime": [0.5, 1], "startSpeed": 3,
                  "startSize": { "min": 0.1, "max": 0.3 }, "startColor": "#FFAA00", "gravityModifier": 0.5,
                  "simulationSpace": "World", "maxParticles": 50, "randomSeed": 3, "rateOverTime": 0,
                  "bursts": [ { "time": 0, "count": 12 } ], "shapeType": "Sphere", "radius": 0.25,
                  "sizeOverLifetime": [[0, 1], [1, 0]], "colorOverLifetime": ["#FFFFFFFF", "#FF000000"],
                  "material": { "shader": "Additive", "mainTexture": "@Builtin/Textures/Particle" }
                }
              ]
            },
            {
              "name": "Line",
              "components": [
                { "type": "LineRenderer", "positions": [[0, 0, 0], [1, 1, 0], [2, 0, 0]], "useWorldSpace": false, "loop": true,
                  "startWidth": 0.2, "endWidth": 0.05, "startColor": "#FF0000", "endColor": "#0000FF80",
                  "materials": [ { "shader": "Unlit", "color": "#FFFFFF" } ] }
              ]
            },
            { "name": "Checker", "components": [ { "type": "SpriteRenderer", "sprite": "@Pictures/Checker", "flipX": true, "sortingOrder": 2 } ] },
            {
              "name": "Dots",
              "components": [
                { "type": "SpriteRenderer", "color": "#80FF80", "sprite": { "texture": "@Textures/Dots", "pixelsPerUnit": 1, "pivot": [0.5, 0] } }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_scene_authors_every_effect_with_its_pictures_and_render_target()
    {
        var checker = new Texture2D(2, 2);
        checker.SetPixels([Color.black, Color.white, Color.white, Color.black]);
        // PNG is lossless, so the loaded picture can be compared with these pixels exactly further
        // down.
        _content.WriteBytes("Resources/Pictures/Checker.png", checker.EncodeToPNG());
        _content.Write("Resources/Textures/Dots.json", """{ "$type": "Texture2D", "width": 2, "height": 1, "pixels": ["#FF0000", "#0000FF"], "filterMode": "Point" }""");
        _content.Write("Resources/Targets/Monitor.json", """{ "$type": "RenderTexture", "width": 128, "height": 64 }""");
        _content.Write("Scenes/Effects.scene.json", Scene);
        using var tw = _content.CreateWorld();
        Assert.NotNull(tw.LoadScene("Effects"));
        Assert.Empty(tw.LogCapture.Errors);

        var camera = GameObject.Find("Monitor Camera")!.GetComponent<Camera>()!;
        Assert.Equal((128, 64), (camera.targetTexture!.width, camera.targetTexture.height));

        var ps = GameObject.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        // The pair, the single number and the min/max object must all end up as the same range
        // type.
        Assert.Equal(new ParticleRange(0.5f, 1f), ps.startLifetime);
        Assert.Equal(new ParticleRange(3f), ps.startSpeed);
        Assert.Equal(new ParticleRange(0.1f, 0.3f), ps.startSize);
        Assert.Equal(ParticleSystemSimulationSpace.World, ps.simulationSpace);
        Assert.Equal(ParticleSystem.AdditiveShader, ps.material!.shader);
        Assert.Equal(64, ps.material.mainTexture!.width);
        // Alpha comes last in the hex text: #FF000000 is red with alpha 0, not opaque black.
        Assert.Equal(new Color(1f, 0f, 0f, 0f), ps.colorOverLifetime!.Evaluate(1f));
        Assert.Equal(0.5f, ps.sizeOverLifetime!.Evaluate(0.5f), 3);
        // The burst is due at time 0 and the steady rate is 0, so one step yields exactly 12
        // particles. The shortest lifetime is 0.5 s, so none has died yet.
        tw.Step();
        Assert.Equal(12, ps.particleCount);

        var line = GameObject.Find("Line")!.GetComponent<LineRenderer>()!;
        Assert.Equal(3, line.positionCount);
        Assert.True(line.loop && !line.useWorldSpace);
        Assert.Equal(new Color(0f, 0f, 1f, 128 / 255f), line.endColor);
        Assert.Equal(Material.Unlit, line.sharedMaterial!.shader);

        var sprite = GameObject.Find("Checker")!.GetComponent<SpriteRenderer>()!;
        Assert.True(sprite.flipX);
        Assert.Equal(2, sprite.sortingOrder);
        var picture = Assert.IsType<Texture2D>(sprite.sprite!.texture);
        Assert.Equal(checker.GetPixels(), picture.GetPixels());
        // The same file asked for as a texture is the very texture the sprite shows.
        Assert.Same(picture, Resources.Load<Texture2D>("Pictures/Checker"));

        var dots = GameObject.Find("Dots")!.GetComponent<SpriteRenderer>()!;
        var dotsTexture = Assert.IsType<Texture2D>(dots.sprite!.texture);
        Assert.Equal(FilterMode.Point, dotsTexture.filterMode);
        Assert.Equal(Color.blue, dotsTexture.GetPixel(1, 0));
        // Two by one pixels at 1 pixel per unit make a 2 x 1 rectangle. The pivot at the middle of
        // the bottom edge puts it from -1 to 1 on X and 0 to 1 on Y.
        Assert.Equal((new Vector2(-1f, 0f), new Vector2(1f, 1f)), dots.LocalRect);
    }

    /// <summary>
    /// The cases are bytes that are no picture, two colours where 2 x 2 needs four, and a width of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("Resources/Pictures/Checker.png", "not a png", "Checker", "the picture cannot be read")]
    [InlineData("Resources/Textures/Dots.json", """{ "$type": "Texture2D", "width": 2, "height": 2, "pixels": ["#FF0000", "#00FF00"] }""", "Dots", "takes 4 pixels")]
    [InlineData("Resources/Textures/Dots.json", """{ "$type": "Texture2D", "width": 0, "height": 2 }""", "Dots", "positive width and height")]
    public void A_broken_picture_fails_the_scene_naming_its_file(string file, string text, string name, string problem)
    {
        _content.Write(file, text);
        _content.Write("Scenes/Broken.scene.json", "{ \"objects\": [ { \"name\": \"S\", \"components\": [ { \"type\": \"SpriteRenderer\", \"sprite\": { \"texture\": \"@"
            + (name == "Checker" ? "Pictures/Checker" : "Textures/Dots") + "\" } } ] } ] }");
        using var tw = _content.CreateWorld();
        // A failed load returns null and logs a single error instead of throwing, so the message
        // is checked through the log.
        Assert.Null(tw.LoadScene("Broken"));
        var error = Assert.Single(tw.LogCapture.Errors);
        Assert.Contains(name, error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Theory]
    [InlineData("\"startSpeed\": [1, 2, 3]", "startSpeed")]
    [InlineData("\"colorOverLifetime\": []", "colorOverLifetime")]
    [InlineData("\"shapeType\": \"Donut\"", "shapeType")]
    public void Mistyped_particle_settings_name_the_field(string setting, string field)
    {
        // The setting is pasted in as a raw JSON member, so each case must be valid JSON; the
        // value is what is wrong, such as three numbers for a range.
        _content.Write("Scenes/Bad.scene.json", "{ \"objects\": [ { \"name\": \"P\", \"components\": [ { \"type\": \"ParticleSystem\", " + setting + " } ] } ] }");
        using var tw = _content.CreateWorld();
        Assert.Null(tw.LoadScene("Bad"));
        // The quotes around the field make sure the message names it as a field and does not
        // merely contain the word.
        Assert.Contains($"'{field}'", Assert.Single(tw.LogCapture.Errors).Message);
    }

    /// <summary>
    /// xUnit calls this after each test case, including a failed one, which releases the scratch
    /// content.
    /// </summary>
    public void Dispose() => _content.Dispose();
}
