using System.Numerics;
using Engine.Hosting;

namespace Engine.Navigation;

/// <summary>Moves the enabled <see cref="NavAgent"/>s once a frame and keeps them apart.</summary>
/// <remarks>
/// It runs in the host's tween hook (late phase, scaled time), ahead of the tween systems: after the behaviours'
/// <c>Update</c> and the routines, so a destination set there is followed in the same frame, and before the animator
/// and <c>LateUpdate</c>, which see the moved nodes. Agents move in the order they were enabled; then overlapping
/// agents are pushed apart and put back into the area: a walking agent makes way around a standing one (stopped,
/// arrived or without a path), two walking or two standing agents share the push.
/// </remarks>
public sealed class NavigationSystem : EngineSystem
{
    private const int SeparationPasses = 3;
    private const float SidestepShare = 0.5f;
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavSurface> _surfaces = new();
    private NavArea? _area;

    public override int Order => -100;

    /// <summary>The walkable area of agents without their own: the last enabled <see cref="NavSurface"/>'s, or one set here.</summary>
    public NavArea? Area
    {
        get => _area ?? (_surfaces.Count > 0 ? _surfaces[^1].Area : null);
        set => _area = value;
    }

    public IReadOnlyList<NavAgent> Agents => _agents;

    internal void Add(NavAgent agent)
    {
        if (!_agents.Contains(agent))
            _agents.Add(agent);
    }

    internal void Remove(NavAgent agent) => _agents.Remove(agent);

    internal void Add(NavSurface surface)
    {
        _surfaces.Remove(surface);
        _surfaces.Add(surface);
    }

    internal void Remove(NavSurface surface) => _surfaces.Remove(surface);

    protected override void UpdateTweens(float deltaTime, float unscaledDeltaTime) => Step(deltaTime);

    /// <summary>Moves every agent by <paramref name="deltaTime"/> scaled seconds and separates them.</summary>
    public void Step(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        for (var i = 0; i < _agents.Count; i++)
            _agents[i].Move(deltaTime);
        for (var pass = 0; pass < SeparationPasses; pass++)
        {
            if (!Separate())
                break;
        }
    }

    private bool Separate()
    {
        var moved = false;
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            for (var j = i + 1; j < _agents.Count; j++)
            {
                var b = _agents[j];
                var reach = a.Radius + b.Radius;
                if (reach <= 0f || !ReferenceEquals(a.CurrentArea, b.CurrentArea))
                    continue;
                var pa = a.Node.Position;
                var pb = b.Node.Position;
                var offset = new Vector3(pb.X - pa.X, 0f, pb.Z - pa.Z);
                var distance = offset.Length();
                if (distance >= reach - 1e-4f)
                    continue;
                // Agents on the same spot part along X, the later one to +X.
                var direction = distance > 1e-5f ? offset / distance : Vector3.UnitX;
                // Two agents walking into each other also step aside (each to its own right), so they pass
                // instead of pushing head-on for ever.
                if (Vector3.Dot(b.Velocity - a.Velocity, direction) < 0f)
                    direction = Vector3.Normalize(direction + Vector3.Cross(Vector3.UnitY, direction) * SidestepShare);
                // A walking agent goes around one that stands (stopped, arrived, without a path); two of a kind share.
                var shareA = a.IsWalking == b.IsWalking ? 0.5f : a.IsWalking ? 1f : 0f;
                var push = direction * (reach - distance);
                if (shareA > 0f)
                    a.Place(pa - push * shareA, a.CurrentArea);
                if (shareA < 1f)
                    b.Place(pb + push * (1f - shareA), b.CurrentArea);
                moved = true;
            }
        }
        return moved;
    }
}
