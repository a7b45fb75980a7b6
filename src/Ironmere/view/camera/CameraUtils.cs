using System.Numerics;
using Bellows;
using Bellows.Rendering;

namespace VexaGameplay;

/// <summary>Screen-shape checks and framing a set of objects or boxes with a camera.</summary>
public static class CameraUtils
{
    public const float STANDARD_ASPECT = 1.8f;

    // A lens outside this range has no sane framing distance (tan blows up or reaches zero).
    private const float MIN_ANGLE = 1f;
    private const float MAX_ANGLE = 179f;
    private const float DEG_TO_RAD = 0.0174533f;

    /// <summary>Taller than the usual phone: height over width above 1.8.</summary>
    public static bool PlayingOnLargeDevice() => PlayingOnLargeDevice(Display.width, Display.height);

    public static bool PlayingOnLargeDevice(int screenWidth, int screenHeight)
        => screenWidth > 0 && (float)screenHeight / screenWidth > STANDARD_ASPECT;

    public static void PositionCamera(Camera camera, IEnumerable<GameObject> objects, Vector3 origin, float paddingValue = 0f)
    {
        var bounds = new Bounds(origin, Vector3.Zero);
        foreach (var go in objects)
        {
            if (EngineObject.IsAlive(go)) bounds.Encapsulate(go.transform.position);
        }
        Frame(camera, bounds, paddingValue);
    }

    public static void PositionCamera(Camera camera, IEnumerable<Bounds> bounds, Vector3 origin, float paddingValue = 0f)
    {
        var box = new Bounds(origin, Vector3.Zero);
        foreach (var b in bounds) box.Encapsulate(b);
        Frame(camera, box, paddingValue);
    }

    /// <summary>How far back along its forward a camera of this lens stands to frame a box of this size.</summary>
    public static float FramingDistance(Vector2 size, float fieldOfView, float aspect, float paddingValue = 0f)
    {
        float fov = Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, MIN_ANGLE, MAX_ANGLE);
        float a = float.IsFinite(aspect) && aspect > 0f ? aspect : 1f;
        // The horizontal angle is taken as fov x aspect, which errs wide of the truth on a landscape
        // screen (and past 180 degrees on a wide one). The true angle is never smaller on a portrait
        // screen, so the smaller of the two frames every shape without cutting the sides off.
        float approximate = fov * a;
        float real = 2f * MathF.Atan(MathF.Tan(fov * 0.5f * DEG_TO_RAD) * a) / DEG_TO_RAD;
        float horizontal = Math.Clamp(Math.Min(approximate, real), MIN_ANGLE, MAX_ANGLE);
        float byWidth = (2f * paddingValue + size.X) * 0.5f / MathF.Tan(horizontal * 0.5f * DEG_TO_RAD);
        float byHeight = (2f * paddingValue + size.Y) * 0.5f / MathF.Tan(fov * 0.5f * DEG_TO_RAD);
        return Math.Max(byWidth, byHeight);
    }

    private static void Frame(Camera camera, Bounds box, float paddingValue)
    {
        var size = box.size;
        float distance = FramingDistance(new Vector2(size.X, size.Y), camera.fieldOfView, camera.aspect, paddingValue);
        var t = camera.transform;
        t.position = box.center - distance * t.forward;
    }
}
