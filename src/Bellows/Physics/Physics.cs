/*
 * Gives game code static access to the physics of whichever world is running, holding no state of
 * its own. Settings, pair rules and the manual step go straight to that world's PhysicsWorld. Ray
 * queries are forwarded with their filters, while sphere, box and capsule queries first build a
 * WorldShape probe, which the world tests against live colliders that pass the layer mask and
 * trigger mode. Array-returning forms allocate their result; the NonAlloc forms fill the caller's
 * array by way of lists the world reuses.
 */
using System.Numerics;
using Bellows.Rendering;

namespace Bellows.Physics;

/// <summary>
/// The running world's physics settings and queries. Queries see colliders where their transforms
/// are now, including objects moved since the last step. A ray that starts inside a collider does not
/// hit that collider.
/// </summary>
public static class Physics
{
    /// <summary>
    /// In two's complement -1 has all 32 bits set, so every layer passes the mask test.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>Every layer except "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// A layer number, not a mask: as a bit it is 1 &lt;&lt; 2 = 4, which makes
    /// DefaultRaycastLayers ~4 = -5.
    /// </summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>
    /// Looked up again on each use, so a setting changed here belongs to the world running at that
    /// moment and does not carry over to another.
    /// </summary>
    private static PhysicsWorld Current => PhysicsWorld.For(World.Require());

    public static Vector3 gravity
    {
        // Read once per body in each step, so a change made in a contact callback first acts in
        // the next step.
        get => Current.gravity;
        set => Current.gravity = value;
    }

    /// <summary>Whether queries report trigger colliders when they do not say (default true).</summary>
    public static bool queriesHitTriggers
    {
        // Consulted only for trigger colliders, and only when the query passes neither Ignore nor
        // Collide.
        get => Current.queriesHitTriggers;
        set => Current.queriesHitTriggers = value;
    }

    /// <summary>
    /// Whether two solid colliders report collisions when neither has a dynamic body, as long as one has
    /// a kinematic one (default true: belt carriers driven along a path touch what they pass).
    /// </summary>
    public static bool reportKinematicContacts
    {
        // Switching this off while such a pair touches ends the contact: the next step skips the
        // pair and reports its exit. Trigger pairs are not affected.
        get => Current.reportKinematicContacts;
        set => Current.reportKinematicContacts = value;
    }

    /// <summary>
    /// Applies in both directions, and throws for layers outside 0 to 31. It governs contacts in
    /// the step only; queries go by their own layerMask.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Current.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Current.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// The pair is keyed by the two collider ids, lower first, so argument order does not matter. A
    /// collider keeps its id when disabled and enabled again, so the rule outlasts that.
    /// </summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => Current.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => Current.GetIgnoreCollision(collider1, collider2);

    /// <summary>Runs one physics step by hand (the engine runs one after every FixedUpdate pass).</summary>
    public static void Simulate(float step) => Current.Simulate(step);

    // ---- rays --------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The direction is normalised first, so maxDistance is in world units: (0, 0, 10) with a
    /// maxDistance of 5 reaches 5 units, not 50. A near-zero direction, or a negative or NaN
    /// maxDistance, gives false and a default hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray crosses, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Returns a new array, empty when nothing is hit. Hits at equal distance come in no fixed
    /// order, because the sort is not stable.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hits that fit into <paramref name="results"/>, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // All hits are collected and sorted before the cut, so five hits with room for three give
        // the nearest three. Entries past the returned count keep their old contents.
        return Current.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);
    }

    // ---- overlaps ----------------------------------------------------------------------------

    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapArray(WorldShape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction);

    /// <summary>
    /// Unlike the ray version, the results are unsorted: when the array is too small, which
    /// colliders are kept depends on the world's list order, and that shifts as colliders are
    /// removed.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapInto(WorldShape.Sphere(position, MathF.Max(0f, radius)), results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Stops at the first overlap. Its default mask leaves out layer 2, whereas OverlapSphere's
    /// includes it, so the two can disagree on the same sphere.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Any(WorldShape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction);

    /// <summary>Colliders overlapping an oriented box given by its centre and half sizes.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapArray(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// The half sizes go to the shape as given, without the clamp to zero that the radius of a
    /// sphere or capsule gets.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapInto(WorldShape.Box(center, orientation, halfExtents), results, layerMask, queryTriggerInteraction);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Any(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction);

    /// <summary>
    /// The points are the centres of the end caps, not the tips, as CapsuleCollider builds its
    /// shape: height 2 and radius 0.5 put them 0.5 either side of the centre, with the tips at 1.
    /// </summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapArray(WorldShape.Capsule(point0, point1, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction);

    private static Collider[] OverlapArray(in WorldShape probe, int layerMask, QueryTriggerInteraction triggers)
    {
        var list = new List<Collider>();
        Current.Overlap(probe, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>
    /// Returns how many colliders were written, not how many overlapped, so a result equal to the
    /// array length may mean some were left out.
    /// </summary>
    private static int OverlapInto(in WorldShape probe, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = Current;
        // Shared by the whole world and cleared by Overlap before filling, so its contents must be
        // copied out before another query uses it.
        var list = world.QueryScratch;
        world.Overlap(probe, list, layerMask, triggers);
        int n = Math.Min(results.Length, list.Count);
        list.CopyTo(0, results, 0, n);
        // Emptied so the scratch list does not keep references to colliders between queries; its
        // capacity stays for reuse.
        list.Clear();
        return n;
    }
}
