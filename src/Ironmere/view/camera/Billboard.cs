/*
 * Turns its object towards the main camera late in the frame and can rescale it to cover a steady
 * number of pixels. LateUpdate picks the point to look at, then applies the optional half turn and
 * the optional scale. The static GetHandleSize overloads measure how many pixels a world unit
 * covers at a point's depth, and need no instance.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;

namespace VexaGameplay;

/// <summary>Keeps an object turned towards the main camera, optionally at a constant size on screen.</summary>
public class Billboard : Behaviour
{
    [SerializeField] private bool m_flipForward = false;
    [SerializeField] private bool m_faceToCameraPlane = false;
    [SerializeField] private bool m_useHandleSize = false;
    [SerializeField] private float m_handleSizeScale = 1.0f;

    private const float NO_CAMERA_SIZE = 20f;
    private const float HANDLE_PIXELS = 80f;

    protected override void LateUpdate()
    {
        if (Camera.main is not { } camera) return;
        var t = transform;
        var cameraTransform = camera.transform;
        var cameraPosition = cameraTransform.position;
        var target = cameraPosition;
        if (m_faceToCameraPlane)
        {
            var forward = cameraTransform.forward;
            var offset = t.position - cameraPosition;
            // Taking out the part of the offset along forward leaves the point on the camera's own
            // plane straight opposite the object. With the camera at the origin facing (0,0,1) and
            // the object at (3,0,10), the target is (3,0,0).
            target = cameraPosition + (offset - Vector3.Dot(offset, forward) * forward);
        }
        t.LookAt(target, Vector3.UnitY);
        // Concatenate applies its first argument first, so the half turn is about the object's own
        // Y axis, before the look rotation.
        if (m_flipForward) t.rotation = Quaternion.Concatenate(Quat.AngleAxis(180f, Vector3.UnitY), t.rotation);
        if (m_useHandleSize) t.localScale = Vector3.One * GetHandleSize(t.position) * m_handleSizeScale;
    }

    /// <summary>A world size that spans the same number of pixels wherever it stands; 20 without a main camera.</summary>
    public static float GetHandleSize(Vector3 position)
    {
        if (Camera.main is not { } camera) return NO_CAMERA_SIZE;
        var ct = camera.transform;
        return GetHandleSize(position, camera, ct.position, ct.forward, ct);
    }

    public static float GetHandleSize(Vector3 position, Camera camera, Vector3 cameraPosition, Vector3 cameraZDirection, Transform cameraTransform)
    {
        float z = Vector3.Dot(position - cameraPosition, cameraZDirection);
        var rotation = cameraTransform.rotation;
        var a = camera.WorldToScreenPoint(cameraPosition + Vector3.Transform(new Vector3(0f, 0f, z), rotation));
        // This point lies one unit sideways from the first at the same depth, so their screen
        // distance is pixels per unit: 40 pixels give a size of 80 / 40 = 2.
        var b = camera.WorldToScreenPoint(cameraPosition + Vector3.Transform(new Vector3(1f, 0f, z), rotation));
        float pixels = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        // The floor avoids a division by zero when both points land on one pixel position.
        return HANDLE_PIXELS / Math.Max(pixels, 0.0001f);
    }
}
