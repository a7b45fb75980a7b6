using System.Numerics;
using Bellows;
using Bellows.Paths;
using Bellows.Physics;

/// <summary>
/// Lines a path with copies of templates: one at the start, one at the end, and pairs either side of
/// the path at every spacing between, each settled on the ground below it. Copies are reused from one
/// pass to the next; the ones a shorter pass does not need are destroyed.
/// </summary>
public class SplinePopulator : Behaviour
{
    // Middle spots one pass may place; a spacing that would ask for more places this many and says so.
    public const int MAX_MIDDLE_SPOTS = 10_000;

    [SerializeField] private PathSpline? m_spline;
    [SerializeField] private Transform? m_populateRoot;
    [SerializeField] private float m_splineSeparation = 1f;
    [SerializeField] private float m_spacing = 1f;
    [SerializeField] private LayerMask m_groundCollisionLayer = new(-1);
    [SerializeField] private GameObject?[] m_startPrefab = [];
    [SerializeField] private GameObject?[] m_endPrefab = [];
    [SerializeField] private GameObject?[] m_middlePrefabs = [];
    [SerializeField] private List<GameObject> m_instances = new();
    [SerializeField] private int m_instanceCount;

    private PathSpline? m_subscribedTo;
    private Action? m_onRefresh;
    private bool m_reportedSpacing;

    /// <summary>The copies made so far, in the order they were made.</summary>
    public IReadOnlyList<GameObject> Instances => m_instances;

    public int InstanceCount => m_instanceCount;

    protected override void OnValidate()
    {
        if (gameObject.IsTemplate) return;
        if (m_spline is null) m_spline = GetComponentInChildren<PathSpline>(true);
        if (m_populateRoot is null) m_populateRoot = transform;
        Subscribe();
    }

    protected override void Awake()
    {
        // A copy made at run time is validated as a template, so it subscribes here.
        if (m_populateRoot is null) m_populateRoot = transform;
        Subscribe();
    }

    protected override void OnDestroy()
    {
        if (m_subscribedTo is not null && m_onRefresh is not null) m_subscribedTo.onRebuilt.RemoveListener(m_onRefresh);
        m_subscribedTo = null;
    }

    private void Subscribe()
    {
        if (m_spline is null || ReferenceEquals(m_spline, m_subscribedTo)) return;
        m_onRefresh ??= () => UpdatePopulation(false);
        m_subscribedTo?.onRebuilt.RemoveListener(m_onRefresh);
        m_spline.onRebuilt.AddListener(m_onRefresh);
        m_subscribedTo = m_spline;
    }

    public void UpdatePopulation(bool destroyInstances)
    {
        if (m_spline is null || !IsAlive(m_spline)) return;
        if (destroyInstances) DestroyAllInstances();
        m_instanceCount = 0;
        float length = m_spline.length;
        if (m_startPrefab is { Length: > 0 }) InstantiatePrefab(Pick(m_startPrefab), 0f);
        if (m_endPrefab is { Length: > 0 }) InstantiatePrefab(Pick(m_endPrefab), length);
        if (m_middlePrefabs is { Length: > 0 } && length > m_spacing) PlaceMiddles(length);
        for (int i = m_instances.Count - 1; i >= m_instanceCount; i--)
        {
            DestroyImmediate(m_instances[i]);
            m_instances.RemoveAt(i);
        }
    }

    private void PlaceMiddles(float length)
    {
        if (!(m_spacing > 0f))
        {
            ReportSpacing($"Spline populator '{name}': a spacing of {m_spacing} places no middle copies.");
            return;
        }
        // The spots are counted, not summed, so a tiny spacing cannot stall on a distance that stops growing.
        double wanted = Math.Ceiling(length / (double)m_spacing) - 1;
        int spots = (int)Math.Min(Math.Max(wanted, 1), MAX_MIDDLE_SPOTS);
        if (wanted > MAX_MIDDLE_SPOTS) ReportSpacing($"Spline populator '{name}': a spacing of {m_spacing} asks for {wanted} middle spots; placing the first {MAX_MIDDLE_SPOTS}.");
        for (int k = 1; k <= spots; k++)
        {
            float d = k * m_spacing;
            if (d >= length && k > 1) break;
            InstantiatePrefab(Pick(m_middlePrefabs), d, m_splineSeparation);
        }
    }

    private void ReportSpacing(string message)
    {
        if (m_reportedSpacing) return;
        m_reportedSpacing = true;
        Log.Warning(message, this);
    }

    private void DestroyAllInstances()
    {
        foreach (var instance in m_instances) DestroyImmediate(instance);
        m_instances.Clear();
    }

    private static GameObject? Pick(GameObject?[] templates) => templates[GameRandom.Shared.Range(0, templates.Length)];

    private void InstantiatePrefab(GameObject? template, float distance, float separation = 0f)
    {
        if (template is null || !IsAlive(template)) return;
        var path = m_spline!;
        float tf = path.DistanceToPercent(distance);
        var tangent = path.GetTangentAtPercent(tf, Space.Self);
        var flat = new Vector3(tangent.X, 0f, tangent.Z);
        var side = Vector3.Cross(flat, Vector3.UnitY);
        var p = path.GetPositionAtPercent(tf);
        GetOrCreateInstance(template, p + side * separation, Quat.LookRotation(-flat, Vector3.UnitY));
        if (!Maths.Approximately(separation, 0f)) GetOrCreateInstance(template, p - side * separation, Quat.LookRotation(flat, Vector3.UnitY));
    }

    private GameObject GetOrCreateInstance(GameObject template, Vector3 position, Quaternion rotation)
    {
        GameObject copy;
        if (m_instanceCount < m_instances.Count && IsAlive(m_instances[m_instanceCount]))
        {
            copy = m_instances[m_instanceCount];
            m_instanceCount++;
            copy.transform.SetPositionAndRotation(position, rotation);
        }
        else
        {
            copy = Instantiate(template, position, rotation, m_populateRoot ?? transform);
            if (m_instanceCount < m_instances.Count)
            {
                // Something else destroyed this copy: the new one takes its place in the list.
                m_instances[m_instanceCount] = copy;
                m_instanceCount++;
            }
            else
            {
                m_instances.Add(copy);
                m_instanceCount = m_instances.Count;
            }
        }
        PlaceOverGround(copy);
        return copy;
    }

    private void PlaceOverGround(GameObject copy)
    {
        bool hitTriggers = Physics.queriesHitTriggers;
        Physics.queriesHitTriggers = false;
        copy.SetActive(false);
        try
        {
            if (Physics.Raycast(copy.transform.position, -Vector3.UnitY, out var hit, float.PositiveInfinity, m_groundCollisionLayer.value)) copy.transform.position = hit.point;
        }
        finally
        {
            copy.SetActive(true);
            Physics.queriesHitTriggers = hitTriggers;
        }
    }
}
