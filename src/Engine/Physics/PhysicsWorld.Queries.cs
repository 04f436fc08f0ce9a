using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Made once: the filters read the query's mask and trigger rule from these fields, so a query allocates nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>The closest collider on the ray within <paramref name="maxDistance"/> whose layer is in <paramref name="layerMask"/>.</summary>
    /// <remarks>
    /// Colliders that contain the origin are not reported. The hit's normal is the outward surface normal, computed
    /// from the collider's exact shape. A zero direction or a distance that is not positive finds nothing.
    /// </remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        if (!PrepareCast(origin, ref direction, maxDistance, layerMask, triggers))
            return false;
        if (!_jitter.DynamicTree.RayCast(origin.ToJitter(), direction.ToJitter(), maxDistance, _rayPre, _rayPost,
                out var proxy, out _, out var lambda))
            return false;
        var collider = ((IColliderShape)proxy!).Collider;
        var point = origin + direction * lambda;
        hit = new RaycastHit(point, collider.WorldNormalAt(point), lambda, collider, collider.Layer);
        return true;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> and reports the first collider it touches.</summary>
    /// <remarks>
    /// The hit gives the contact point on the collider, the normal pointing away from the collider toward the
    /// sphere, and the distance travelled, so the sphere's centre at contact is origin + direction × distance.
    /// A sphere that overlaps a collider where it starts hits it at distance 0, with the normal from the collider's
    /// nearest surface point toward the centre (the nearest face's outward normal when the centre is inside); with
    /// <paramref name="startOverlaps"/> at <see cref="CastStartOverlap.Skip"/> such colliders are passed over for the
    /// whole cast (touching at the start counts as overlapping), as a path that starts on a surface it just left needs.
    /// Jitter2's tree picks the colliders near the swept volume; the first contact with each is then solved exactly
    /// on its shape (a ray against the shape grown by the radius), which is several times faster than Jitter2's
    /// iterative sweep and exact to float precision. Equally near contacts go to the lower instance id.
    /// </remarks>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask,
        out SphereCastHit hit, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore,
        CastStartOverlap startOverlaps = CastStartOverlap.Report)
    {
        hit = default;
        CheckRadius(radius);
        if (!PrepareCast(origin, ref direction, maxDistance, layerMask, triggers))
            return false;
        var reach = MathF.Min(maxDistance, 1e6f);
        var end = origin + direction * reach;
        var grow = new Vector3(radius);
        var box = new JBoundingBox((Vector3.Min(origin, end) - grow).ToJitter(), (Vector3.Max(origin, end) + grow).ToJitter());
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, in box);

        Collider? best = null;
        var bestDistance = float.MaxValue;
        foreach (var proxy in _candidates)
        {
            if (!AcceptsProxy(proxy))
                continue;
            var collider = ((IColliderShape)proxy).Collider;
            collider.GetWorldFrame(out var position, out var rotation);
            var inverse = Quaternion.Conjugate(rotation);
            var localOrigin = Vector3.Transform(origin - position, inverse);
            collider.LocalClosestSurface(localOrigin, out var surface, out _, out var inside);
            float distance;
            if (inside || Vector3.DistanceSquared(localOrigin, surface) <= radius * radius)
            {
                if (startOverlaps == CastStartOverlap.Skip)
                    continue;
                distance = 0f;
            }
            else if (!collider.LocalSweep(localOrigin, Vector3.Transform(direction, inverse), radius, out distance) || distance > reach)
                continue;
            if (distance < bestDistance || (distance == bestDistance && collider.InstanceId < best!.InstanceId))
            {
                best = collider;
                bestDistance = distance;
            }
        }
        _candidates.Clear();
        if (best is null)
            return false;

        var centre = bestDistance == 0f ? origin : origin + direction * bestDistance;
        best.SignedDistance(centre, out var point, out var normal);
        hit = new SphereCastHit(point, normal, bestDistance, centre, best, best.Layer);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with every collider in <paramref name="layerMask"/> that intersects the sphere, ordered by instance id.</summary>
    /// <remarks>The list is cleared first; reusing it makes the query allocation-free. Returns the number found.</remarks>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CheckRadius(radius);
        CheckFinite(center, nameof(center));
        PrepareQuery(layerMask, triggers);
        if (_disposed)
            return 0;
        var extent = new JVector(radius);
        var box = new JBoundingBox((center.ToJitter() - extent), center.ToJitter() + extent);
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, in box);
        foreach (var proxy in _candidates)
        {
            if (!AcceptsProxy(proxy))
                continue;
            var collider = ((IColliderShape)proxy!).Collider;
            if (collider.SignedDistance(center, out _, out _) <= radius)
                results.Add(collider);
        }
        _candidates.Clear();
        results.Sort(ByInstanceId);
        return results.Count;
    }

    private bool PrepareCast(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        CheckFinite(origin, nameof(origin));
        CheckFinite(direction, nameof(direction));
        if (float.IsNaN(maxDistance))
            throw new ArgumentException("The distance of a cast is a number.", nameof(maxDistance));
        var length = direction.Length();
        if (length < 1e-12f || maxDistance <= 0f || _disposed)
            return false;
        direction /= length;
        PrepareQuery(layerMask, triggers);
        return true;
    }

    private void PrepareQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        Flush();
        if (AutoSyncTransforms)
            SyncAll();
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide;
    }

    private bool AcceptsProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: var collider })
            return false;
        if (collider.IsTrigger && !_queryTriggers)
            return false;
        return (_queryMask & (1 << collider.Layer)) != 0;
    }

    // A ray that starts inside a shape gets lambda 0 and a zero normal; such shapes are not reported.
    private static bool AcceptsRayHit(DynamicTree.RayCastResult result) =>
        result.Normal.X != 0f || result.Normal.Y != 0f || result.Normal.Z != 0f;

    private static void CheckRadius(float radius)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radius is finite and not negative.");
    }

    private static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentException("The vector must be finite.", name);
    }

    // A cached Comparison: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<Collider> ByInstanceId = static (x, y) => x.InstanceId.CompareTo(y.InstanceId);
}
