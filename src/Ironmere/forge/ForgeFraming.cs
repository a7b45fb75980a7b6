using System.Numerics;
using Bellows;
using Bellows.Rendering;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// Keeps the whole forge line in view whatever the window's shape: the camera keeps its authored
/// angle and lens and moves so that everything framed fits inside the part of the view the game
/// screen leaves clear, as close as it can. Framed are what the listed objects draw (hidden ones too,
/// so a blacksmith not yet bought already has his place) and the listed volumes (an empty object
/// whose scale is the size of a box, such as the stretch where the front soldiers wait). Framing runs
/// at start and again whenever the display changes size. Objects listed as anchored keep the place in
/// the view they were authored at, so the reveal point stays where the player looks.
/// </summary>
public class ForgeFraming : Behaviour
{
    [SerializeField] private Camera? m_camera = null;
    [SerializeField] private List<GameObject> m_framed = new();
    [SerializeField] private List<Transform> m_framedVolumes = new();
    [SerializeField] private List<Transform> m_anchored = new();
    // The part of the view the line is fitted into, as viewport fractions (left bottom, right top).
    [SerializeField] private Vector2 m_viewMin = new(0f, 0f);
    [SerializeField] private Vector2 m_viewMax = new(1f, 1f);
    // World units of clearance around every framed box.
    [SerializeField] private float m_padding = 0f;

    private readonly List<Bounds> m_boxes = new();
    private readonly List<(Vector3 Position, Quaternion Rotation)> m_anchorPoses = new();
    private int m_framedWidth = -1;
    private int m_framedHeight = -1;

    public Camera? Camera => m_camera;

    protected override void Awake()
    {
        if (!IsAlive(m_camera)) m_camera = Camera.main;
        if (!IsAlive(m_camera)) return;
        // The anchored objects' places relative to the camera as it was authored.
        var view = m_camera!.transform;
        var inverse = Quaternion.Inverse(view.rotation);
        foreach (var anchored in m_anchored)
        {
            if (!IsAlive(anchored)) { m_anchorPoses.Add((Vector3.Zero, Quaternion.Identity)); continue; }
            m_anchorPoses.Add((view.InverseTransformPoint(anchored.position), inverse * anchored.rotation));
        }
    }

    protected override void Update()
    {
        if (Display.width == m_framedWidth && Display.height == m_framedHeight) return;
        Frame();
    }

    /// <summary>Places the camera for the current display size now.</summary>
    public void Frame()
    {
        m_framedWidth = Display.width;
        m_framedHeight = Display.height;
        if (!IsAlive(m_camera)) return;
        CollectBoxes();
        if (m_boxes.Count == 0) return;

        var view = m_camera!.transform;
        view.position = FittedPosition(m_camera, m_boxes, m_viewMin, m_viewMax, m_padding);
        for (int i = 0; i < m_anchored.Count && i < m_anchorPoses.Count; i++)
        {
            var anchored = m_anchored[i];
            if (!IsAlive(anchored)) continue;
            var (position, rotation) = m_anchorPoses[i];
            anchored.SetPositionAndRotation(view.TransformPoint(position), view.rotation * rotation);
        }
    }

    private void CollectBoxes()
    {
        m_boxes.Clear();
        var empty = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var go in m_framed)
        {
            if (!IsAlive(go)) continue;
            var box = RenderUtils.GetRenderableBounds(go, includeInactive: true);
            if (box != empty) m_boxes.Add(box);
        }
        foreach (var volume in m_framedVolumes)
        {
            if (IsAlive(volume)) m_boxes.Add(new Bounds(volume.position, Vector3.Abs(volume.lossyScale)));
        }
    }

    /// <summary>
    /// Where a camera of this rotation and lens stands to see every box inside the given part of its
    /// view, as close as it can. Framing a box by its width and height alone would cut off what stands
    /// nearer the camera than the box's middle when the camera looks down on the line, so every corner
    /// is fitted: in camera space a corner (x, z) is in view when x - cx lies between a0 (z - cz) and
    /// a1 (z - cz), a0 and a1 being the tangents of the view's edges, and the nearest camera depth that
    /// holds every corner on both axes is solved for directly.
    /// </summary>
    public static Vector3 FittedPosition(Camera camera, IReadOnlyList<Bounds> boxes, Vector2 viewMin, Vector2 viewMax, float padding = 0f)
    {
        float aspect = camera.aspect;
        // The tangent of the vertical half-angle: half a unit over the distance that frames one unit
        // high. Across, the projection spreads that by the aspect; the kit's own horizontal angle errs
        // narrow on a portrait screen, which would leave a strip of floor down either side.
        float tanY = 0.5f / CameraUtils.FramingDistance(new Vector2(0f, 1f), camera.fieldOfView, aspect);
        float tanX = tanY * (float.IsFinite(aspect) && aspect > 0f ? aspect : 1f);
        var min = Vector2.Clamp(Vector2.Min(viewMin, viewMax), Vector2.Zero, Vector2.One);
        var max = Vector2.Clamp(Vector2.Max(viewMin, viewMax), Vector2.Zero, Vector2.One);
        float x0 = (2f * min.X - 1f) * tanX, x1 = (2f * max.X - 1f) * tanX;
        float y0 = (2f * min.Y - 1f) * tanY, y1 = (2f * max.Y - 1f) * tanY;
        // A view part with no width or height fits nothing: use the whole view instead.
        if (x1 - x0 < 1e-4f) (x0, x1) = (-tanX, tanX);
        if (y1 - y0 < 1e-4f) (y0, y1) = (-tanY, tanY);

        var rotation = camera.transform.rotation;
        var inverse = Quaternion.Inverse(rotation);
        float px = float.NegativeInfinity, qx = float.PositiveInfinity;
        float py = float.NegativeInfinity, qy = float.PositiveInfinity;
        var grow = new Vector3(Math.Max(0f, padding));
        for (int b = 0; b < boxes.Count; b++)
        {
            var lo = boxes[b].min - grow;
            var hi = boxes[b].max + grow;
            for (int corner = 0; corner < 8; corner++)
            {
                var world = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var c = Vector3.Transform(world, inverse);
                px = Math.Max(px, c.X - x1 * c.Z);
                qx = Math.Min(qx, c.X - x0 * c.Z);
                py = Math.Max(py, c.Y - y1 * c.Z);
                qy = Math.Min(qy, c.Y - y0 * c.Z);
            }
        }
        if (!float.IsFinite(px + qx + py + qy)) return camera.transform.position;

        // The nearest depth each axis allows; the smaller holds both.
        float depth = Math.Min((qx - px) / (x1 - x0), (qy - py) / (y1 - y0));
        // Across the axis with room to spare, the line sits in the middle of the view part as seen.
        float cx = Centre(boxes, inverse, grow, 0, depth, px + x1 * depth, qx + x0 * depth, 0.5f * (x0 + x1));
        float cy = Centre(boxes, inverse, grow, 1, depth, py + y1 * depth, qy + y0 * depth, 0.5f * (y0 + y1));
        return Vector3.Transform(new Vector3(cx, cy, depth), rotation);
    }

    // The camera offset along one axis (0 across, 1 up) between low and high at which the outermost
    // corners' tangents either side are even about the target. Their sum falls as the camera moves
    // along the axis, so halving the range finds it; on the axis that binds, low and high meet.
    private static float Centre(IReadOnlyList<Bounds> boxes, Quaternion inverse, Vector3 grow, int axis, float depth, float low, float high, float target)
    {
        if (!(high - low > 1e-5f)) return 0.5f * (low + high);
        for (int step = 0; step < 32; step++)
        {
            float mid = 0.5f * (low + high);
            float least = float.PositiveInfinity, most = float.NegativeInfinity;
            for (int b = 0; b < boxes.Count; b++)
            {
                var lo = boxes[b].min - grow;
                var hi = boxes[b].max + grow;
                for (int corner = 0; corner < 8; corner++)
                {
                    var world = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                    var c = Vector3.Transform(world, inverse);
                    float along = axis == 0 ? c.X : c.Y;
                    float tangent = (along - mid) / Math.Max(c.Z - depth, 1e-5f);
                    least = Math.Min(least, tangent);
                    most = Math.Max(most, tangent);
                }
            }
            if (0.5f * (least + most) > target) low = mid;
            else high = mid;
        }
        return 0.5f * (low + high);
    }
}
