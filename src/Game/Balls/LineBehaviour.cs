using System.Numerics;
using Engine.Effects;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Balls;

/// <summary>A polyline drawn by the line renderer on the same node.</summary>
public sealed class LineBehaviour : Behaviour
{
    private LineRenderer? _line;

    /// <summary>The renderer found by <see cref="Initialize"/>.</summary>
    public LineRenderer? Line => _line;

    /// <summary>Finds the renderer and sets its colour gradient and width; points are world positions.</summary>
    public void Initialize(ColorGradient color, float lineWidth)
    {
        ArgumentNullException.ThrowIfNull(color);
        _line = GetComponent<LineRenderer>();
        if (_line is null)
            return;
        _line.ColorGradient = color;
        _line.WidthMultiplier = lineWidth;
        _line.UseWorldSpace = true;
    }

    /// <summary>Makes room for <paramref name="points"/> points now, so that a longer line later allocates nothing; the line
    /// is left without points.</summary>
    public void Reserve(int points)
    {
        if (_line is null || points <= _line.PositionCount)
            return;
        _line.PositionCount = points;
        _line.PositionCount = 0;
    }

    /// <summary>The line's points become <paramref name="newPoints"/>.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> newPoints) => _line?.SetPositions(newPoints);

    /// <summary>No points.</summary>
    public void Reset()
    {
        if (_line is not null)
            _line.PositionCount = 0;
    }

    public void Dispose() => Reset();
}
