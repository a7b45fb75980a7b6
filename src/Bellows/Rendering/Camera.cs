using System.Numerics;

namespace Bellows.Rendering;

/// <summary>
/// A view into the left-handed world: it looks along its transform's +Z with +Y up. Viewport points run
/// 0..1 from the bottom left, screen points are pixels from the bottom left, and the z of a projected
/// point is its distance along the view direction.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private bool _orthographic;
    [SerializeField] private float _orthographicSize = 5f;
    [SerializeField] private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    [SerializeField] private CameraClearFlags _clearFlags = CameraClearFlags.SolidColor;
    [SerializeField] private float _depth;
    [SerializeField] private int _cullingMask = -1;
    [SerializeField] private RenderTexture? _targetTexture;

    private float _aspect = -1f;
    private Matrix4x4? _customProjection;
    private RenderRegistry? _registry;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => RenderRegistry.ForCurrent()?.MainCamera;

    public static Camera[] allCameras
    {
        get
        {
            var registry = RenderRegistry.ForCurrent();
            return registry is null ? [] : registry.Cameras.ToArray();
        }
    }

    public static int allCamerasCount => RenderRegistry.ForCurrent()?.Cameras.Count ?? 0;

    /// <summary>The vertical field of view in degrees.</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    public float nearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value;
    }

    public float farClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    public bool orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the height of the view in world units, when orthographic.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    public Color backgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    public CameraClearFlags clearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int cullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    /// <summary>Width over height: the display's unless set.</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : pixelWidth / (float)pixelHeight;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = -1f;

    /// <summary>Where this camera draws: a render texture, or the screen when null. Cameras with one draw before the others.</summary>
    public RenderTexture? targetTexture
    {
        get => _targetTexture;
        set => _targetTexture = value;
    }

    public int pixelWidth => _targetTexture?.width ?? Display.width;

    public int pixelHeight => _targetTexture?.height ?? Display.height;

    // ---- matrices ----------------------------------------------------------------------------

    /// <summary>World to camera space (left-handed, +Z along the view); the transform's scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        }
    }

    /// <summary>
    /// Camera space to the GPU's clip space (row vectors, as System.Numerics multiplies): x and y end in
    /// -1..1 after the divide, z runs -1 at the near plane to 1 at the far one, and w is the view depth.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get => _customProjection ?? (_orthographic
            ? Orthographic(_orthographicSize, aspect, _nearClipPlane, _farClipPlane)
            : Perspective(_fieldOfView, aspect, _nearClipPlane, _farClipPlane));
        set => _customProjection = value;
    }

    public void ResetProjectionMatrix() => _customProjection = null;

    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float ys = 1f / MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float xs = ys / aspect;
        float range = far - near;
        return new Matrix4x4(
            xs, 0f, 0f, 0f,
            0f, ys, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        float range = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0f, 0f, 0f,
            0f, 1f / size, 0f, 0f,
            0f, 0f, 2f / range, 0f,
            0f, 0f, -(far + near) / range, 1f);
    }

    // ---- conversions -------------------------------------------------------------------------

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) lying <c>z</c> units along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
        => Vector3.Transform(ViewportToCamera(position.X, position.Y, position.Z), cameraToWorldMatrix);

    public Vector3 ScreenToWorldPoint(Vector3 position)
        => ViewportToWorldPoint(new Vector3(position.X / pixelWidth, position.Y / pixelHeight, position.Z));

    public Vector3 ScreenToViewportPoint(Vector3 position) => new(position.X / pixelWidth, position.Y / pixelHeight, position.Z);

    public Vector3 ViewportToScreenPoint(Vector3 position) => new(position.X * pixelWidth, position.Y * pixelHeight, position.Z);

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var toWorld = cameraToWorldMatrix;
        var near = Vector3.Transform(ViewportToCamera(position.X, position.Y, _nearClipPlane), toWorld);
        var far = Vector3.Transform(ViewportToCamera(position.X, position.Y, _nearClipPlane + 1f), toWorld);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 position)
        => ViewportPointToRay(new Vector3(position.X / pixelWidth, position.Y / pixelHeight, 0f));

    /// <summary>Whether a world box reaches into this camera's view.</summary>
    public bool IsVisible(Bounds worldBounds)
    {
        Span<Plane> planes = stackalloc Plane[6];
        GetFrustumPlanes(worldToCameraMatrix * projectionMatrix, planes);
        return Intersects(planes, worldBounds);
    }

    /// <summary>The six planes of a view-projection matrix, normals pointing inwards (left, right, bottom, top, near, far).</summary>
    public static void GetFrustumPlanes(Matrix4x4 viewProjection, Span<Plane> planes)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = ToPlane(c4 + c1);
        planes[1] = ToPlane(c4 - c1);
        planes[2] = ToPlane(c4 + c2);
        planes[3] = ToPlane(c4 - c2);
        planes[4] = ToPlane(c4 + c3);
        planes[5] = ToPlane(c4 - c3);

        static Plane ToPlane(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }

    /// <summary>False only when the whole box lies behind one of the planes.</summary>
    public static bool Intersects(ReadOnlySpan<Plane> planes, Bounds box)
    {
        var c = box.center;
        var e = box.extents;
        foreach (var p in planes)
        {
            float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
            if (Vector3.Dot(p.Normal, c) + p.D < -r) return false;
        }
        return true;
    }

    /// <summary>Camera-space point at a viewport position and view depth, through the inverse projection.</summary>
    private Vector3 ViewportToCamera(float x, float y, float depth)
    {
        if (!Matrix4x4.Invert(projectionMatrix, out var inverse)) return new Vector3(0f, 0f, depth);
        float nx = x * 2f - 1f, ny = y * 2f - 1f;
        var a = Unproject(new Vector4(nx, ny, -1f, 1f), inverse);
        var b = Unproject(new Vector4(nx, ny, 1f, 1f), inverse);
        float span = b.Z - a.Z;
        float t = MathF.Abs(span) < 1e-12f ? 0f : (depth - a.Z) / span;
        return a + (b - a) * t;

        static Vector3 Unproject(Vector4 ndc, Matrix4x4 inv)
        {
            var v = Vector4.Transform(ndc, inv);
            return new Vector3(v.X, v.Y, v.Z) / v.W;
        }
    }

    // ---- registration ------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _registry = RenderRegistry.ForCurrent();
        _registry?.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
    }
}
