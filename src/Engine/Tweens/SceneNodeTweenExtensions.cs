using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tweens;

/// <summary>Tweens of a scene node's position, rotation and scale; the node is the target of each.</summary>
/// <remarks>Each reads the node when the tween starts (after its delay), so chained tweens continue from where the
/// previous one left the node. <c>Tweening.Kill(node)</c> stops them all; destroying the node's object stops them too.</remarks>
public static class SceneNodeTweenExtensions
{
    public static Tweener<Vector3> TweenPosition(this SceneNode node, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Tween.Create(() => node.Position, v => node.Position = v, endValue, duration, node).SetSnapping(snapping);
    }

    public static Tweener<Vector3> TweenLocalPosition(this SceneNode node, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Tween.Create(() => node.LocalPosition, v => node.LocalPosition = v, endValue, duration, node).SetSnapping(snapping);
    }

    /// <summary>Tweens the world x alone; y and z stay free for others.</summary>
    public static Tweener<float> TweenPositionX(this SceneNode node, float endValue, float duration, bool snapping = false) =>
        Axis(node, 0, local: false, endValue, duration, snapping);

    public static Tweener<float> TweenPositionY(this SceneNode node, float endValue, float duration, bool snapping = false) =>
        Axis(node, 1, local: false, endValue, duration, snapping);

    public static Tweener<float> TweenPositionZ(this SceneNode node, float endValue, float duration, bool snapping = false) =>
        Axis(node, 2, local: false, endValue, duration, snapping);

    /// <summary>Tweens the local x alone; with <c>SetRelative()</c> it moves by an amount from where the node is.</summary>
    public static Tweener<float> TweenLocalPositionX(this SceneNode node, float endValue, float duration, bool snapping = false) =>
        Axis(node, 0, local: true, endValue, duration, snapping);

    public static Tweener<float> TweenLocalPositionY(this SceneNode node, float endValue, float duration, bool snapping = false) =>
        Axis(node, 1, local: true, endValue, duration, snapping);

    public static Tweener<float> TweenLocalPositionZ(this SceneNode node, float endValue, float duration, bool snapping = false) =>
        Axis(node, 2, local: true, endValue, duration, snapping);

    /// <summary>Turns the node's world rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenRotation(this SceneNode node, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Tween.Create(() => node.Rotation, q => node.Rotation = q, endValue, duration, node);
    }

    public static Tweener<Quaternion> TweenLocalRotation(this SceneNode node, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Tween.Create(() => node.LocalRotation, q => node.LocalRotation = q, endValue, duration, node);
    }

    /// <summary>Turns the node's world Euler angles (degrees) towards <paramref name="endDegrees"/>, each axis by its shortest way.</summary>
    /// <remarks>With <c>SetRelative()</c> the node turns by exactly the given angles, so (0, 360, 0) is one full turn.</remarks>
    public static Tweener<Vector3> TweenEulerAngles(this SceneNode node, Vector3 endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Tween.Create(() => NearestAngles(Rotations.ToEuler(node.Rotation), endDegrees),
            v => node.Rotation = Rotations.Euler(v), endDegrees, duration, node);
    }

    /// <inheritdoc cref="TweenEulerAngles"/>
    public static Tweener<Vector3> TweenLocalEulerAngles(this SceneNode node, Vector3 endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Tween.Create(() => NearestAngles(Rotations.ToEuler(node.LocalRotation), endDegrees),
            v => node.LocalRotation = Rotations.Euler(v), endDegrees, duration, node);
    }

    /// <summary>Turns the node to face <paramref name="worldPoint"/> (the facing is worked out when the tween starts).</summary>
    /// <param name="aboutVerticalOnly">Turn about the world vertical axis only, keeping any tilt.</param>
    public static Tweener<Quaternion> TweenLookAt(this SceneNode node, Vector3 worldPoint, float duration, bool aboutVerticalOnly = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Tween.Create(() => node.Rotation, q => node.Rotation = q, Quaternion.Identity, duration, node,
            start => Facing(node.Position, start, worldPoint, aboutVerticalOnly));
    }

    /// <summary>Tweens the local scale.</summary>
    public static Tweener<Vector3> TweenScale(this SceneNode node, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Tween.Create(() => node.LocalScale, v => node.LocalScale = v, endValue, duration, node);
    }

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this SceneNode node, float endValue, float duration) =>
        node.TweenScale(new Vector3(endValue), duration);

    private static Tweener<float> Axis(SceneNode node, int axis, bool local, float endValue, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Tween.Create(
            () => (local ? node.LocalPosition : node.Position)[axis],
            value =>
            {
                var position = local ? node.LocalPosition : node.Position;
                position[axis] = value;
                if (local)
                    node.LocalPosition = position;
                else
                    node.Position = position;
            },
            endValue, duration, node).SetSnapping(snapping);
    }

    /// <summary>The angles of <paramref name="start"/> written, axis by axis, within half a turn of <paramref name="end"/>.</summary>
    private static Vector3 NearestAngles(Vector3 start, Vector3 end) => new(
        end.X + MathUtil.DeltaAngle(end.X, start.X),
        end.Y + MathUtil.DeltaAngle(end.Y, start.Y),
        end.Z + MathUtil.DeltaAngle(end.Z, start.Z));

    private static Quaternion Facing(Vector3 position, Quaternion start, Vector3 worldPoint, bool aboutVerticalOnly)
    {
        var direction = worldPoint - position;
        if (!aboutVerticalOnly)
            return direction.LengthSquared() > 1e-12f ? Rotations.LookRotation(direction) : start;
        var forward = Vector3.Transform(Vector3.UnitZ, start) with { Y = 0f };
        direction.Y = 0f;
        if (forward.LengthSquared() < 1e-12f || direction.LengthSquared() < 1e-12f)
            return start;
        var angle = Vectors.SignedAngle(forward, direction, Vector3.UnitY);
        return Quaternion.Normalize(Rotations.AngleAxis(angle, Vector3.UnitY) * start);
    }
}
