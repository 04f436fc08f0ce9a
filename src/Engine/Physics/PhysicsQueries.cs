/*
 * Forwards static calls to the PhysicsWorld of the current EngineHost. The world is looked up
 * through the World property on each call, so no reference outlives a change of host. Results come
 * back unchanged from the world; only default arguments are filled in here.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Physics;

/// <summary>Shorthand for the queries of the current host's <see cref="PhysicsWorld"/>.</summary>
/// <remarks>Main thread only; see <see cref="PhysicsWorld"/> for the hit conventions.</remarks>
public static class PhysicsQueries
{
    /// <summary>
    /// Looking the world up also adds it to a host that has none yet, so even reading Gravity can
    /// create it.
    /// </summary>
    public static PhysicsWorld World => EngineHost.Current.GetOrAddSystem<PhysicsWorld>();

    public static Vector3 Gravity => World.Gravity;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit, triggers);

    /// <summary>
    /// The mask is ~(1 &lt;&lt; 2), which is every layer but 2, and the distance is unlimited
    /// unless given.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Raycast(origin, direction, maxDistance, PhysicsLayers.DefaultRaycastLayers, out hit);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask,
        out SphereCastHit hit, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore,
        CastStartOverlap startOverlaps = CastStartOverlap.Report) =>
        World.SphereCast(origin, radius, direction, maxDistance, layerMask, out hit, triggers, startOverlaps);

    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.OverlapSphere(center, radius, layerMask, results, triggers);
}
