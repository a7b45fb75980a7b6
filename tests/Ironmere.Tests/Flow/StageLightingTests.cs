/*
 * Compares the forge's sun, ambient light and camera background with the mood component of the
 * stage that is loaded, then with the forge's own values once no stage is left. The move between
 * levels is made by pressing collect, and each comparison waits until the scenes involved have
 * finished loading or unloading.
 */
using System.Text.Json;
using Bellows;
using Bellows.Rendering;
using Bellows.Testing;
using Ironmere.Gameplay;
using VexaUserInterface;
using Ironmere.Tests.Fixtures;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.Flow;

/// <summary>The stages' lighting moods on the forge's sun, ambient light and sky, across a move to the next level.</summary>
public sealed class StageLightingTests : GameFlow
{
    private static Light Sun => GameObject.Find("Sun")!.GetComponent<Light>()!;

    private static Camera MainCamera => Camera.main ?? throw new Xunit.Sdk.XunitException("no main camera");

    /// <summary>
    /// Fails on two moods as well as on none, so it may be called only after the old stage has been
    /// unloaded.
    /// </summary>
    private static StageLighting Mood() => Assert.Single(EngineObject.FindObjectsOfType<StageLighting>());

    private static void AssertLitBy(StageLighting mood)
    {
        Assert.Equal(mood.SunColor, Sun.color);
        Assert.Equal(mood.SunIntensity, Sun.intensity);
        Assert.Equal(mood.AmbientLight, RenderSettings.ambientLight);
        Assert.Equal(mood.BackgroundColor, MainCamera.backgroundColor);
    }

    // The forge scene's own sun and sky, read from its file.
    private static (Color Sun, float Intensity, Color Sky) AuthoredForgeLight()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedGame.ContentRoot, "Scenes", "Forge.scene.json")));
        // Searches the top level of the scene's objects, and Single throws when a name or
        // component type is missing or appears twice.
        JsonElement Component(string obj, string type) => doc.RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.TryGetProperty("name", out var n) && n.GetString() == obj)
            .GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type);
        static Color Parse(JsonElement e) => Color.TryParseHtmlString(e.GetString(), out var c) ? c : throw new Xunit.Sdk.XunitException($"bad colour {e}");
        var light = Component("Sun", "Light");
        return (Parse(light.GetProperty("color")), light.GetProperty("intensity").GetSingle(), Parse(Component("Main Camera", "Camera").GetProperty("backgroundColor")));
    }

    [Fact]
    public void The_next_level_s_mood_takes_over_from_the_last_stage_s_and_the_forge_s_own_light_returns_once_no_stage_is_in()
    {
        // Level 0 has two stages, so starting on its second makes the next stage the first of
        // level 1.
        StartAt(0, 1);
        LoadForge();
        var first = Mood();
        AssertLitBy(first);

        World.ClickUi(Screens.Start + "/Play");
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        World.Step(2);
        World.ClickUi(Screens.LevelComplete + "/Panel/Rewards/Collect");
        StepUntil(() => IsLoaded("Stage-1-0") && !IsLoaded("Stage-0-1"), 1f, "the next level's first stage");
        World.Step(2);

        var next = Mood();
        // Without this difference the next comparison would pass even if the old mood had stayed
        // on.
        Assert.NotEqual(first.SunColor, next.SunColor);
        AssertLitBy(next);

        SceneManager.UnloadSceneAsync("Stage-1-0");
        StepUntil(() => !IsLoaded("Stage-1-0"), 1f, "the stage's removal");
        var (sun, intensity, sky) = AuthoredForgeLight();
        Assert.Equal((sun, intensity, sky), (Sun.color, Sun.intensity, MainCamera.backgroundColor));
        // The ambient colour is written out here because the helper above reads just the sun and
        // the sky from the scene file.
        Assert.Equal(new Color(0.42f, 0.44f, 0.5f), RenderSettings.ambientLight);
    }
}
