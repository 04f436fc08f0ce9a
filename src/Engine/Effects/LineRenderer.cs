using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Effects;

/// <summary>A polyline drawn with a width and a colour gradient along its length.</summary>
public sealed class LineRenderer : Behaviour
{
    private readonly List<Vector3> _positions = new();

    /// <summary>Points are world positions (true) or local to the node (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float WidthMultiplier { get; set; } = 0.1f;

    /// <summary>Width factor at the start and at the end of the line, blended linearly along it.</summary>
    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; } = 1f;

    public ColorGradient ColorGradient { get; set; } = new(Color.White, Color.White);

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < _positions.Count)
                _positions.RemoveRange(value, _positions.Count - value);
            while (_positions.Count < value)
                _positions.Add(Vector3.Zero);
        }
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var position in positions)
            _positions.Add(position);
    }

    /// <summary>The point at <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _positions[index] : Node.TransformPoint(_positions[index]);
}
