/*
 * Tests camera switching, framing distances and handle sizes in a bare test world. The constructor
 * places a rig with the main camera, its blending brain and the camera manager, and Cam then adds
 * game cameras under chosen ids. Switching tests go through CameraManager.Instance and watch
 * priorities, the brain or callback frames; the framing tests call CameraUtils with plain numbers
 * and compare with trigonometry done by hand.
 */
using System.Numerics;
using Bellows;
using Bellows.Cameras;
using Bellows.Rendering;
using Bellows.Testing;
using Ironmere.Tests.Fixtures;
using VexaGameplay;
using Xunit;

namespace Ironmere.Tests.View;

public sealed class CameraTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly AuthoredContent _content = new();
    private readonly CameraBrain _brain;

    public CameraTests()
    {
        // The main camera with a brain that blends in half a second, and the camera manager pointed at that brain.
        var rig = _content.Place("Rig", $$"""
            { "children": [
                { "name": "Main Camera", "tag": "{{Camera.MainCameraTag}}", "components": [
                    { "type": "Camera" }, { "type": "CameraBrain", "defaultBlend": { "style": "EaseInOut", "time": 0.5 } } ] },
                { "name": "Cameras", "components": [ { "type": "CameraManager", "m_brain": "#Rig/Main Camera:CameraBrain" } ] } ] }
            """);
        _brain = rig.transform.Find("Main Camera")!.GetComponent<CameraBrain>()!;
    }

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Registration and starting priority must be in place when this returns, since the first test
    /// reads the priorities without stepping the world.
    /// </summary>
    private GameCamera Cam(string id, bool start, Vector3 at)
        => _content.Place(id, $$"""
            { "transform": { "position": {{AuthoredContent.Json(at)}} }, "components": [
                { "type": "VirtualCamera" }, { "type": "GameCamera", "m_cameraId": "{{id}}", "m_startCamera": {{(start ? "true" : "false")}} } ] }
            """).GetComponent<GameCamera>()!;

    [Fact]
    public void Two_start_cameras_begin_at_the_top_and_activating_leaves_only_the_chosen_one()
    {
        var a = Cam("a", true, Vector3.Zero);
        var b = Cam("b", true, Vector3.One);
        var c = Cam("c", false, Vector3.UnitX);
        // A start camera gets priority 10 and the others 0. Activating one drops the rest to 0,
        // the two start cameras included.
        Assert.Equal([10, 10, 0], new[] { a, b, c }.Select(x => x.VirtualCamera!.priority));
        CameraManager.Instance!.ActivateCamera("c");
        Assert.Equal([0, 0, 10], new[] { a, b, c }.Select(x => x.VirtualCamera!.priority));
        // An unknown id must drop its callback altogether; the five frames after it would bring
        // out a delayed call.
        CameraManager.Instance.ActivateCamera("missing", () => Assert.Fail("called for a camera that is not there"));
        _world.Step(5);
    }

    [Fact]
    public void The_blend_callback_comes_on_the_second_frame_without_a_blend_and_after_a_blend_with_one()
    {
        var a = Cam("a", true, Vector3.Zero);
        Cam("b", false, new Vector3(0, 0, 5));
        _world.Step(3);
        // Stays at -1 until the callback runs, then holds the number of frames since activation.
        int called = -1;
        int start = _world.Frame;
        // Camera "a" is already live, so there is nothing to blend.
        CameraManager.Instance!.ActivateCamera("a", () => called = _world.Frame - start);
        _world.Step(4);
        Assert.Equal(2, called);

        called = -1;
        start = _world.Frame;
        CameraManager.Instance.ActivateCamera("b", () => called = _world.Frame - start);
        // Ten frames fall inside the half-second blend, so the callback must still be waiting.
        _world.Step(10);
        Assert.Equal(-1, called);
        Assert.True(_brain.IsBlending);
        _world.Step(40);
        // Half a second is 30 frames at 60 a second; the range leaves up to four more for the
        // blend to start and be noticed as finished.
        Assert.InRange(called, 30, 34);
        Assert.Equal(new Vector3(0, 0, 5), _brain.transform.position);
    }

    [Fact]
    public void A_second_camera_under_a_taken_id_leaves_the_first_registration_when_destroyed()
    {
        var first = Cam("main", true, Vector3.Zero);
        var second = Cam("main", false, Vector3.One);
        Assert.Same(first, CameraManager.Instance!.TryGetCamera("main"));
        EngineObject.Destroy(second.gameObject);
        // Destroy takes effect as the world runs on, so a step is needed before the registration
        // is looked up again.
        _world.Step();
        Assert.Same(first, CameraManager.Instance.TryGetCamera("main"));
        EngineObject.Destroy(first.gameObject);
        _world.Step();
        Assert.Null(CameraManager.Instance.TryGetCamera("main"));
    }

    /// <summary>
    /// 2160 / 1080 = 2 counts as large, while 1920 / 1080, about 1.78, does not. A landscape window
    /// has a ratio below 1 and is not large either.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1920, 1080, false)]
    public void Large_device_is_taller_than_the_standard_aspect(int width, int height, bool large)
    {
        _world.World.DisplayState.Resize(width, height);
        Assert.Equal(large, CameraUtils.PlayingOnLargeDevice());
    }

    [Fact]
    public void One_object_at_the_origin_with_padding_1_is_framed_from_about_3_73()
    {
        var camera = new GameObject("Framer").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.aspect = 0.5f;
        camera.transform.rotation = Quat.Euler(30f, 20f, 0f);
        CameraUtils.PositionCamera(camera, [new GameObject("Target")], Vector3.Zero, 1f);
        var p = camera.transform.position;
        // A single point has no extent, so the padding of 1 is the whole half-size. The expected
        // distance uses half of 60 x 0.5 = 30 degrees: 1 / tan(15°) is about 3.73.
        Assert.Equal(1f / MathF.Tan(15f * MathF.PI / 180f), p.Length(), 2);
        // The direction from the target to the camera is the exact opposite of its forward, so the
        // camera looks straight at the origin from its turned position.
        Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(p), camera.transform.forward), 4);
    }

    [Theory]
    // Lenses with no sane framing: they clamp, and never give NaN or infinity.
    [InlineData(0f, 1f)]
    [InlineData(180f, 1f)]
    [InlineData(120f, 3f)]
    [InlineData(60f, 0f)]
    public void Framing_distance_is_finite_for_any_lens(float fov, float aspect)
    {
        float d = CameraUtils.FramingDistance(new Vector2(4f, 2f), fov, aspect, 1f);
        Assert.True(float.IsFinite(d) && d > 0f, $"{d}");
    }

    [Fact]
    public void A_wide_view_is_framed_by_its_real_horizontal_angle()
    {
        // 60 degrees tall at 16:9 is about 91.5 degrees wide, not 60 x 1.78 = 107.
        float d = CameraUtils.FramingDistance(new Vector2(20f, 1f), 60f, 16f / 9f);
        // Works back from the distance: d x tan(30°) is half the visible height, and times 16 / 9
        // half the visible width. That must be 10, half of the 20 asked for, which puts d at about
        // 9.74.
        float halfWidthSeen = d * MathF.Tan(30f * MathF.PI / 180f) * 16f / 9f;
        Assert.Equal(10f, halfWidthSeen, 3);
    }

    [Fact]
    public void Handle_size_keeps_80_pixels_per_world_unit_and_is_20_without_a_camera()
    {
        var main = Camera.main!;
        _world.Step();
        float near = Billboard.GetHandleSize(new Vector3(0, 0, 5));
        float far = Billboard.GetHandleSize(new Vector3(0, 0, 10));
        // Twice the depth needs twice the world size to cover the same pixels.
        Assert.Equal(2f, far / near, 3);
        var a = main.WorldToScreenPoint(new Vector3(0, 0, 5));
        var b = main.WorldToScreenPoint(new Vector3(near, 0, 5));
        // Two points one handle size apart at the same depth must land 80 pixels apart on screen.
        Assert.Equal(80f, b.X - a.X, 2);
        // Removed at once and not at the next step, because the following line already expects no
        // main camera.
        EngineObject.DestroyImmediate(main.gameObject);
        Assert.Equal(20f, Billboard.GetHandleSize(Vector3.Zero));
    }
}
