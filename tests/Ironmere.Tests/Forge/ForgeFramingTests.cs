using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaGameplay;
using VexaHaptics.Haptics;
using Xunit;

namespace Ironmere.Tests.Forge;

/// <summary>
/// The shipped forge framed for the window's shape: everything of the line (furnace, belt, every
/// blacksmith's place, the front soldiers) projects inside the part of the view the game screen leaves
/// clear, and fills it along one axis; the reveal label rides over the revealed weapon, and the pay of a
/// hit rises from the ingot struck.
/// </summary>
public sealed class ForgeFramingTests : IDisposable
{
    // The clear part of the view the forge scene frames into (viewport fractions).
    private const float ViewLeft = 0.02f, ViewRight = 0.98f, ViewBottom = 0.15f, ViewTop = 0.86f;
    private const float Slack = 0.002f;
    private static readonly string Reveal = ShippedGame.Screens.Game + "/Reveal";

    private readonly SdkFixture _sdk = ShippedGame.Start();

    private TestWorld World => _sdk.World;

    public void Dispose() => _sdk.Dispose();

    private void LoadForge(int width, int height)
    {
        World.World.DisplayState.Resize(width, height);
        Assert.NotNull(World.LoadScene("Forge"));
        World.Step(3);
        Assert.True(SceneManager.GetSceneByName("Stage-0-0").isLoaded, "the soldier stage did not load beside the forge");
    }

    // What the player must see of the line, measured from the objects themselves.
    private static List<(string Name, Bounds Box)> LineParts()
    {
        var parts = new List<(string, Bounds)>
        {
            ("furnace", RenderUtils.GetRenderableBounds(GameObject.Find("Furnace")!)),
            ("belt", RenderUtils.GetRenderableBounds(GameObject.Find("Belt/Mesh")!)),
        };
        for (int i = 1; i <= 5; i++)
        {
            parts.Add(($"station {i}", RenderUtils.GetRenderableBounds(GameObject.Find($"Station {i}")!)));
        }
        // Not bought yet, so hidden: every blacksmith's place must be in view before he comes on.
        var smiths = EngineObject.FindObjectsOfType<BlacksmithController>(true);
        Assert.Equal(5, smiths.Count);
        foreach (var smith in smiths) parts.Add((smith.name, RenderUtils.GetRenderableBounds(smith.gameObject, includeInactive: true)));
        var soldiers = Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>(true)).Soldiers;
        for (int i = 0; i < 3; i++) parts.Add(($"soldier {i + 1}", RenderUtils.GetRenderableBounds(soldiers[i].gameObject)));
        return parts;
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int c = 0; c < 8; c++)
            yield return new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
    }

    private static (Vector2 Min, Vector2 Max) AssertInsideClearView(Camera camera)
    {
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        foreach (var (name, box) in LineParts())
        {
            Assert.True(box.size != Vector3.Zero, $"{name} draws nothing");
            foreach (var corner in Corners(box))
            {
                var v = camera.WorldToViewportPoint(corner);
                Assert.True(v.Z > camera.nearClipPlane, $"{name} reaches behind the camera");
                Assert.True(v.X >= ViewLeft - Slack && v.X <= ViewRight + Slack && v.Y >= ViewBottom - Slack && v.Y <= ViewTop + Slack,
                    $"{name} is cut off at {Display.width}x{Display.height}: corner {corner} shows at ({v.X:0.000}, {v.Y:0.000})");
                lo = Vector2.Min(lo, new Vector2(v.X, v.Y));
                hi = Vector2.Max(hi, new Vector2(v.X, v.Y));
            }
        }
        return (lo, hi);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(400, 900)]
    public void The_whole_line_fills_the_clear_view_at_every_window_shape(int width, int height)
    {
        LoadForge(width, height);
        var camera = Camera.main!;

        var (lo, hi) = AssertInsideClearView(camera);

        // No empty floor: along the axis that binds, the line spans nearly all of the clear view.
        float across = (hi.X - lo.X) / (ViewRight - ViewLeft);
        float up = (hi.Y - lo.Y) / (ViewTop - ViewBottom);
        Assert.True(Math.Max(across, up) > 0.85f, $"at {width}x{height} the line spans {across:P0} across and {up:P0} up the view");
        // The reveal point stays in the clear view, above its middle.
        var reveal = camera.WorldToViewportPoint(GameObject.Find("Belt/Reveal Point")!.transform.position);
        Assert.InRange(reveal.X, ViewLeft, ViewRight);
        Assert.InRange(reveal.Y, (ViewBottom + ViewTop) / 2, ViewTop);
        Assert.Empty(World.LogCapture.Errors);
    }

    [Theory]
    [InlineData(1280, 720, 400, 900)]
    [InlineData(400, 900, 1920, 1080)]
    public void A_window_that_changes_shape_is_framed_again(int width, int height, int newWidth, int newHeight)
    {
        LoadForge(width, height);
        var camera = Camera.main!;
        var before = camera.transform.position;

        World.World.DisplayState.Resize(newWidth, newHeight);
        World.Step();

        Assert.NotEqual(before, camera.transform.position);
        AssertInsideClearView(camera);
    }

    private static Camera LookingDown(float pitch)
    {
        var go = new GameObject("Camera", typeof(Camera));
        go.transform.rotation = Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, 0f);
        var camera = go.GetComponent<Camera>()!;
        camera.fieldOfView = 50f;
        return camera;
    }

    [Theory]
    // A flat yard seen from above at an angle, fitted into the whole view or a band of it.
    [InlineData(1280, 720, 42f, 0f, 0f, 1f, 1f)]
    [InlineData(400, 900, 42f, 0f, 0f, 1f, 1f)]
    [InlineData(540, 960, 42f, 0.02f, 0.15f, 0.98f, 0.86f)]
    [InlineData(1920, 1080, 70f, 0.1f, 0.3f, 0.6f, 0.9f)]
    // A view part with no height falls back to the whole height of the view.
    [InlineData(800, 600, 30f, 0.2f, 0.5f, 0.8f, 0.5f)]
    public void A_fitted_camera_holds_every_corner_inside_the_view_part_and_touches_two_of_its_edges(
        int width, int height, float pitch, float minX, float minY, float maxX, float maxY)
    {
        World.World.DisplayState.Resize(width, height);
        var camera = LookingDown(pitch);
        var boxes = new List<Bounds> { new(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 8f)), new(new Vector3(2f, 1f, -3f), new Vector3(1f, 2f, 1f)) };
        var min = new Vector2(minX, minY);
        var max = new Vector2(maxX, maxY);
        if (maxY - minY <= 0f) (min.Y, max.Y) = (0f, 1f);

        camera.transform.position = ForgeFraming.FittedPosition(camera, boxes, new Vector2(minX, minY), new Vector2(maxX, maxY));

        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        foreach (var corner in boxes.SelectMany(Corners))
        {
            var v = camera.WorldToViewportPoint(corner);
            Assert.True(v.Z > 0f, $"{corner} is behind the camera");
            lo = Vector2.Min(lo, new Vector2(v.X, v.Y));
            hi = Vector2.Max(hi, new Vector2(v.X, v.Y));
        }
        Assert.True(lo.X >= min.X - Slack && lo.Y >= min.Y - Slack && hi.X <= max.X + Slack && hi.Y <= max.Y + Slack,
            $"corners span ({lo.X:0.000}, {lo.Y:0.000})..({hi.X:0.000}, {hi.Y:0.000}), outside ({min.X}, {min.Y})..({max.X}, {max.Y})");
        // As close as it can: one axis is filled edge to edge; the other is centred.
        bool fillsAcross = Math.Abs(lo.X - min.X) < 0.01f && Math.Abs(hi.X - max.X) < 0.01f;
        bool fillsUp = Math.Abs(lo.Y - min.Y) < 0.01f && Math.Abs(hi.Y - max.Y) < 0.01f;
        Assert.True(fillsAcross || fillsUp, $"corners span ({lo.X:0.000}, {lo.Y:0.000})..({hi.X:0.000}, {hi.Y:0.000}) inside ({min.X}, {min.Y})..({max.X}, {max.Y})");
        if (!fillsAcross) Assert.Equal((min.X + max.X) / 2, (lo.X + hi.X) / 2, 0.005f);
        else if (!fillsUp) Assert.Equal((min.Y + max.Y) / 2, (lo.Y + hi.Y) / 2, 0.005f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    public void The_reveal_label_rides_over_the_weapon_while_it_is_shown_and_stays_when_it_goes(int width, int height)
    {
        LoadForge(width, height);
        World.ClickUi(ShippedGame.Screens.Start + "/Play");
        IngotController? weapon = null;
        string? shown = null;
        bool handedOn = false;
        GameplayEvents.WeaponUgradeStart += w => weapon ??= w;
        GameplayEvents.RevealPositionReached += (name, _) => shown ??= name;
        GameplayEvents.MoveWeaponToSoldier += () => handedOn = true;

        World.ClickUi(ShippedGame.Screens.Game + "/Buttons/Add Smith");
        for (int i = 0; i < 3; i++)
        {
            World.ClickUi(ShippedGame.Screens.Game + "/Buttons/Add Ingot");
            World.StepSeconds(1.2f);
        }
        for (int i = 0; i < 60 * 30 && weapon is null; i++) World.Step();
        Assert.NotNull(weapon);

        var label = GameObject.Find(Reveal)!.transform;
        var canvas = GameObject.Find("Canvas")!.GetComponent<Canvas>()!;
        var follower = GameObject.Find(Reveal)!.GetComponent<UIFollowWorldSpaceObject>()!;
        // Where the label's foot belongs: over the weapon's middle as the camera sees it, by the follower's rise.
        Vector2 Expected()
        {
            var v = Camera.main!.WorldToViewportPoint(weapon!.transform.position);
            var rect = canvas.rectTransform.rect;
            return new Vector2((v.X - 0.5f) * rect.width, (v.Y - 0.5f) * rect.height) + follower.Offset;
        }
        Assert.True(follower.Offset.Y > 0f, "the label sits on the weapon, not over it");

        // On its way to the reveal point and while it is shown, frame after frame.
        var seen = new List<Vector2>();
        for (int i = 0; i < 600 && !handedOn; i++)
        {
            World.Step();
            if (handedOn) break;
            var at = new Vector2(label.localPosition.X, label.localPosition.Y);
            seen.Add(at);
            // A haptic pulse turns the camera a touch for drawing only; the label keeps to the camera at rest.
            if (CameraShake.For(World.World).IsApplied) continue;
            Assert.Equal(Expected().X, at.X, 0.5f);
            Assert.Equal(Expected().Y, at.Y, 0.5f);
            if (shown is not null) Assert.Equal(shown, Label(Reveal + "/Name"));
        }
        Assert.True(shown is not null, "the weapon was never shown");
        Assert.True(seen.Distinct().Count() > 1, "the label never moved with the weapon as it flew up");

        // Handed to a soldier: the label lets go and no longer chases the weapon.
        var left = label.localPosition;
        World.StepSeconds(0.4f);
        Assert.Equal(left, label.localPosition);
        Assert.Equal("", Label(Reveal + "/Name"));
        Assert.Empty(World.LogCapture.Errors);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void The_pay_of_a_hit_rises_from_the_ingot_struck(int width, int height)
    {
        // The game books payments by source, as a run does; the floating pay styles them by it.
        MoneyLedger.Install(World.World);
        LoadForge(width, height);
        World.ClickUi(ShippedGame.Screens.Start + "/Play");
        var pay = Assert.Single(EngineObject.FindObjectsOfType<FloatingPay>());
        var canvas = pay.GetComponent<Canvas>()!;
        IngotController? struck = null;
        ForgeCues.ForCurrent!.Strike += ingot => struck = ingot;
        // Read right after the label is placed: this handler comes after the floating pay's.
        var starts = new List<(string Text, Vector2 At, Vector2 Expected)>();
        BaseBank.BankTransactionDelegate onMoney = (_, _, diff) =>
        {
            if (diff <= 0 || MoneyLedger.Current?.CurrentSource != MoneySources.HITS || struck is null) return;
            var v = Camera.main!.WorldToViewportPoint(struck.transform.position);
            var expected = CanvasPositioningExtensions.ViewportToCanvasPosition(canvas, v);
            starts.Add((pay.Latest!.text, ((RectTransform)pay.Latest.transform).anchoredPosition, new Vector2(expected.X, expected.Y)));
        };
        BaseBank.MoneyValueChanged += onMoney;
        try
        {
            World.ClickUi(ShippedGame.Screens.Game + "/Buttons/Add Smith");
            World.ClickUi(ShippedGame.Screens.Game + "/Buttons/Add Ingot");
            for (int i = 0; i < 60 * 20 && starts.Count < 3; i++) World.Step();
        }
        finally
        {
            BaseBank.MoneyValueChanged -= onMoney;
        }

        Assert.True(starts.Count >= 3, $"only {starts.Count} hits were paid");
        foreach (var (text, at, expected) in starts)
        {
            Assert.StartsWith("+$", text);
            Assert.Equal(expected.X, at.X, 2f);
            Assert.Equal(expected.Y, at.Y, 2f);
            // On screen, and not the fixed place under the balance.
            var half = canvas.rectTransform.rect;
            Assert.InRange(at.X, -half.width / 2, half.width / 2);
            Assert.InRange(at.Y, -half.height / 2, half.height / 2);
            Assert.NotEqual(250f, at.Y, 1f);
        }
        Assert.Empty(World.LogCapture.Errors);
    }

    private static string Label(string path) => GameObject.Find(path)!.GetComponent<Text>()!.text;
}
