using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>Moves its node over the walkable area toward a destination, like a navigation-mesh agent.</summary>
/// <remarks>
/// The <see cref="NavigationSystem"/> moves every enabled agent once a frame in scaled time, after <c>Update</c>
/// and the routines and before the animator and <c>LateUpdate</c>. An agent accelerates toward the next corner of
/// its path at <see cref="Acceleration"/> up to <see cref="Speed"/>, brakes so that it stops at the destination,
/// turns toward its motion at <see cref="AngularSpeed"/> when <see cref="UpdateRotation"/> is on, keeps
/// <see cref="Radius"/> away from other agents and never leaves the area: every step is clamped to it, and a
/// destination outside the area is replaced by the area's point nearest to it. Without an area the agent moves in
/// a straight line. Moving the node yourself moves the agent (its path is kept).
/// </remarks>
public sealed class NavAgent : Behaviour
{
    private readonly List<Vector3> _corners = new();
    private NavigationSystem? _system;
    private NavArea? _pathArea;
    private Vector3 _destination;
    private Vector3 _velocity;
    private int _corner;
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.5f;

    /// <summary>Top speed in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NotNegative(value);
    }

    /// <summary>Units per second per second, both speeding up and braking.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NotNegative(value);
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NotNegative(value);
    }

    /// <summary>The agent stops this far before the destination.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NotNegative(value);
    }

    /// <summary>Other agents keep their centres at least the sum of both radii apart.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = NotNegative(value);
    }

    /// <summary>Whether the agent turns its node toward the way it moves.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Slow down to stop at the destination (otherwise it arrives at full speed and stops at once).</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>A stopped agent brakes to a halt and keeps its path; <see cref="Resume"/> goes on along it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The area this agent walks; null takes the navigation system's area.</summary>
    public NavArea? Area { get; set; }

    /// <summary>The point the agent heads for: the last destination set, moved into the area.</summary>
    public Vector3 Destination
    {
        get => HasPath ? _destination : Node.Position;
        set => SetDestination(value);
    }

    public bool HasPath { get; private set; }

    /// <summary>Distance left along the path to the destination; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The agent's velocity in world units per second (horizontal).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The corners of the current path, from the agent's position when it was planned to the destination.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>Plans a path to <paramref name="target"/> (or to the area's point nearest to it) and heads there.</summary>
    /// <remarks>Does not change <see cref="IsStopped"/>. Returns false only when the agent's area is empty.</remarks>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            throw new ArgumentException("A destination is finite.", nameof(target));
        var area = CurrentArea;
        _pathArea = area;
        _corner = 1;
        if (area is null)
        {
            _corners.Clear();
            _corners.Add(Node.Position);
            _corners.Add(target);
        }
        else if (!area.CalculatePath(Node.Position, target, _corners))
        {
            ResetPath();
            return false;
        }
        _destination = _corners[^1];
        HasPath = true;
        RemainingDistance = PathLength(Node.Position);
        return true;
    }

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        HasPath = false;
        _corners.Clear();
        RemainingDistance = 0f;
    }

    /// <summary>Puts the agent at <paramref name="position"/> (moved into the area) at rest; a path is planned again from there.</summary>
    public bool Warp(Vector3 position)
    {
        var area = CurrentArea;
        Node.Position = area is null ? position : area.ClosestPoint(position);
        _velocity = Vector3.Zero;
        if (HasPath)
            SetDestination(_destination);
        return true;
    }

    internal NavArea? CurrentArea => Area ?? _system?.Area;

    /// <summary>Under way: following a path it has not finished, not stopped.</summary>
    internal bool IsWalking => HasPath && !IsStopped && RemainingDistance > _stoppingDistance + 1e-3f;

    /// <summary>One movement step of <paramref name="deltaTime"/> scaled seconds.</summary>
    internal void Move(float deltaTime)
    {
        var area = CurrentArea;
        if (HasPath && !ReferenceEquals(area, _pathArea))
            SetDestination(_destination);
        var position = Node.Position;
        if (area is not null && !area.Contains(position))
            position = area.ClosestPoint(position);
        if (HasPath && area is not null && _corner < _corners.Count && !area.IsStraightPathClear(position, _corners[_corner]))
            SetDestination(_destination);

        var desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            AdvanceCorners(position);
            var remaining = PathLength(position);
            var toCorner = Flat(_corners[_corner] - position);
            var distance = toCorner.Length();
            if (remaining > _stoppingDistance && distance > 1e-5f)
            {
                var speed = _speed;
                if (AutoBraking)
                    speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * (remaining - _stoppingDistance)));
                desired = toCorner / distance * speed;
            }
        }
        _velocity = Vectors.MoveTowards(_velocity, desired, _acceleration * deltaTime);
        var step = _velocity * deltaTime;

        // Never run past the end of the path.
        if (HasPath && !IsStopped && _corner == _corners.Count - 1)
        {
            var toEnd = Flat(_corners[_corner] - position);
            var along = toEnd.Length() - _stoppingDistance;
            if (along <= 0f || step.Length() >= along)
            {
                step = along > 0f ? toEnd / toEnd.Length() * along : Vector3.Zero;
                if (AutoBraking || along <= 0f)
                    _velocity = Vector3.Zero;
            }
        }

        position += step;
        Place(position, area);
        if (UpdateRotation && _velocity.LengthSquared() > 1e-4f)
        {
            var facing = Rotations.LookRotation(_velocity, Vector3.UnitY);
            Node.Rotation = Rotations.RotateTowards(Node.Rotation, facing, _angularSpeed * deltaTime);
        }
    }

    /// <summary>Puts the node at an X/Z position inside the area, at the area's height, and updates the distance left.</summary>
    internal void Place(Vector3 position, NavArea? area)
    {
        if (area is not null)
            position = area.ClosestPoint(position);
        // Writing an unchanged position would still mark the node (and everything under it, a ragdoll) as moved.
        if (position != Node.Position)
            Node.Position = position;
        if (HasPath)
            RemainingDistance = PathLength(position);
    }

    protected override void Awake() => _system = SceneObject.Scene.Host.GetOrAddSystem<NavigationSystem>();

    protected override void OnEnable() => _system?.Add(this);

    protected override void OnDisable()
    {
        _velocity = Vector3.Zero;
        _system?.Remove(this);
    }

    private void AdvanceCorners(Vector3 position)
    {
        while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - position).Length() < 0.05f)
            _corner++;
    }

    private float PathLength(Vector3 position)
    {
        if (_corners.Count == 0)
            return 0f;
        var corner = Math.Min(_corner, _corners.Count - 1);
        var length = Flat(_corners[corner] - position).Length();
        for (var i = corner + 1; i < _corners.Count; i++)
            length += Flat(_corners[i] - _corners[i - 1]).Length();
        return length;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float NotNegative(float value) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The value is finite and not negative.");
}
