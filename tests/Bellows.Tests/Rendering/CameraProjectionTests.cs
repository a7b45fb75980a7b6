/*
 * Checks how a camera maps between world, screen and viewport, what it can see, and which camera
 * counts as the main one. Each test opens its own TestWorld; most build their camera with
 * MakeCamera and compare results with plain trigonometry or with the camera's own transform. The
 * display belongs to the world and drives the aspect, so tests that depend on its size either
 * resize it or read it from Display.
 */
using System.Numerics;
using Bellows.Rendering;
using Bellows.Testing;

namespace Bellows.Tests.Rendering;

public class CameraProjectionTests
{
    private static Camera MakeCamera(TestWorld tw, bool orthographic, Vector3 position, Vector3 euler)
    {
        var cam = tw.Create<Camera>("Camera");
        // The field-of-view test below uses 25 degrees as half of this value, so the two must
        // change together.
        cam.fieldOfView = 50f;
        cam.orthographic = orthographic;
        cam.orthographicSize = 4f;
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        return cam;
    }

    /// <summary>
    /// Points are in camera space with positive Z ahead, so they stay in front of the camera
    /// whatever its pose.
    /// </summary>
    public static TheoryData<bool, Vector3> Points => new()
    {
        { false, new Vector3(0f, 0f, 5f) },
        { false, new Vector3(1.5f, -0.7f, 3f) },
        { false, new Vector3(-2f, 2.5f, 12f) },
        { true, new Vector3(1.5f, -0.7f, 3f) },
        { true, new Vector3(-2f, 2.5f, 12f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_sent_to_the_screen_comes_back_and_its_ray_hits_it(bool orthographic, Vector3 local)
    {
        using var tw = new TestWorld();
        var cam = MakeCamera(tw, orthographic, new Vector3(1f, 2f, -6f), new Vector3(20f, -30f, 5f));
        var world = cam.transform.TransformPoint(local);

        var screen = cam.WorldToScreenPoint(world);
        // Screen Z is the distance along the forward axis, not the straight-line distance to the
        // camera. ScreenToWorldPoint needs it to pick one point along the pixel's ray.
        MathAssert.Near(local.Z, screen.Z, 1e-3f);
        MathAssert.Near(world, cam.ScreenToWorldPoint(screen), 1e-3f);

        var ray = cam.ScreenPointToRay(screen);
        // The dot product gives a distance along the ray only for a unit direction, which the last
        // assertion checks. GetPoint then returns the spot nearest the point, so a ray that misses
        // fails the comparison.
        float along = Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True(along > 0f, "the point lies in front of the ray's origin");
        MathAssert.Near(world, ray.GetPoint(along), 1e-3f);
        MathAssert.Near(1f, ray.direction.Length(), 1e-5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_centre_of_the_screen_lies_on_the_forward_axis(bool orthographic)
    {
        using var tw = new TestWorld();
        var cam = MakeCamera(tw, orthographic, new Vector3(0f, 3f, -8f), new Vector3(25f, 10f, 0f));
        var t = cam.transform;

        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        MathAssert.Near(t.forward, ray.direction, 1e-4f);
        // Rays start on the near clip plane and not at the camera's position.
        MathAssert.Near(t.position + t.forward * cam.nearClipPlane, ray.origin, 1e-4f);

        var centre = cam.WorldToScreenPoint(t.position + t.forward * 7f);
        MathAssert.Near(new Vector3(Display.width / 2f, Display.height / 2f, 7f), centre, 1e-2f);
    }

    [Fact]
    public void Right_and_up_in_the_world_are_right_and_up_on_the_screen()
    {
        using var tw = new TestWorld();
        var cam = MakeCamera(tw, false, Vector3.Zero, Vector3.Zero);

        var right = cam.WorldToViewportPoint(new Vector3(1f, 0f, 5f));
        var up = cam.WorldToViewportPoint(new Vector3(0f, 1f, 5f));
        // An unturned camera looks along +Z and 0.5 is the middle of the viewport, so a mirrored
        // or swapped axis shows up here.
        Assert.True(right.X > 0.5f && MathF.Abs(right.Y - 0.5f) < 1e-5f, $"+X should go right, went to {right}");
        Assert.True(up.Y > 0.5f && MathF.Abs(up.X - 0.5f) < 1e-5f, $"+Y should go up, went to {up}");
    }

    [Fact]
    public void The_field_of_view_is_vertical_and_the_aspect_follows_the_display()
    {
        using var tw = new TestWorld();
        tw.World.DisplayState.Resize(540, 960);
        var cam = MakeCamera(tw, false, Vector3.Zero, Vector3.Zero);
        MathAssert.Near(540f / 960f, cam.aspect);

        // A point half the field of view above the axis sits on the top edge.
        float tan = MathF.Tan(25f * MathF.PI / 180f);
        MathAssert.Near(1f, cam.WorldToViewportPoint(new Vector3(0f, tan * 10f, 10f)).Y, 1e-4f);
        // Half the height at distance 10 is 10 * tan 25 = 4.66. Half the width is that times the
        // aspect, 4.66 * 0.5625 = 2.62, which lands on the right edge.
        MathAssert.Near(1f, cam.WorldToViewportPoint(new Vector3(tan * cam.aspect * 10f, 0f, 10f)).X, 1e-4f);

        tw.World.DisplayState.Resize(1000, 500);
        MathAssert.Near(2f, cam.aspect);
        // Setting the aspect by hand stops it from following the display, so the next resize
        // leaves it at 1.
        cam.aspect = 1f;
        tw.World.DisplayState.Resize(540, 960);
        MathAssert.Near(1f, cam.aspect);
    }

    [Fact]
    public void The_projection_puts_the_clip_planes_at_the_ends_of_the_depth_range()
    {
        using var tw = new TestWorld();
        var cam = MakeCamera(tw, false, Vector3.Zero, Vector3.Zero);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 40f;

        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), cam.projectionMatrix);
        var far = Vector4.Transform(new Vector4(0f, 0f, 40f, 1f), cam.projectionMatrix);
        // A perspective matrix leaves the point scaled by W, so depth is read after dividing by
        // it. The near plane goes to -1 and the far plane to 1.
        MathAssert.Near(-1f, near.Z / near.W, 1e-4f);
        MathAssert.Near(1f, far.Z / far.W, 1e-4f);
    }

    [Fact]
    public void Visibility_tests_boxes_against_the_view()
    {
        using var tw = new TestWorld();
        var cam = MakeCamera(tw, false, Vector3.Zero, Vector3.Zero);
        var size = new Vector3(1f);

        Assert.True(cam.IsVisible(new Bounds(new Vector3(0f, 0f, 10f), size)));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0f, 0f, -10f), size)), "behind the camera");
        Assert.False(cam.IsVisible(new Bounds(new Vector3(50f, 0f, 10f), size)), "far to the right");
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0f, 0f, 2000f), size)), "past the far plane");
        // The box spans z = -3 to 1, so part of it is in view although its centre is behind the
        // camera.
        Assert.True(cam.IsVisible(new Bounds(new Vector3(0f, 0f, -1f), new Vector3(4f))), "straddling the near plane");
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_MainCamera()
    {
        using var tw = new TestWorld();
        Assert.Null(Camera.main);

        var plain = tw.Create<Camera>("Plain");
        var first = tw.Create<Camera>("First");
        first.tag = Camera.MainCameraTag;
        var second = tw.Create<Camera>("Second");
        second.tag = Camera.MainCameraTag;

        Assert.Same(first, Camera.main);
        Assert.Equal(3, Camera.allCamerasCount);

        first.enabled = false;
        Assert.Same(second, Camera.main);

        // Deactivating the object takes its camera out of the running just as disabling the
        // component does. The plain camera is still listed but has no tag, so there is no main
        // camera.
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal([plain], Camera.allCameras);

        first.enabled = true;
        Assert.Same(first, Camera.main);
    }
}
