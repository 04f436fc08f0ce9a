using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tweens;

/// <summary>Paths, jumps, punches and shakes of a scene node; the node is the target of each.</summary>
public static class SceneNodeMotionExtensions
{
    /// <summary>Moves the node from where it is through <paramref name="waypoints"/> in order, at constant speed.</summary>
    /// <param name="local">The waypoints are local positions (in the parent's space) rather than world positions.</param>
    public static PathTween TweenPath(this SceneNode node, IReadOnlyList<Vector3> waypoints, float duration, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new PathTween(node, local, waypoints, duration);
    }

    /// <summary>Moves the node to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>.</summary>
    public static JumpTween TweenJump(this SceneNode node, Vector3 endValue, float jumpPower, int numJumps, float duration, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        return local
            ? new JumpTween(() => node.LocalPosition, v => node.LocalPosition = v, endValue, jumpPower, numJumps, duration) { Target = node }
            : new JumpTween(() => node.Position, v => node.Position = v, endValue, jumpPower, numJumps, duration) { Target = node };
    }

    /// <summary>Punches the local position by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    public static PunchTween PunchPosition(this SceneNode node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new PunchTween(() => node.LocalPosition, v => node.LocalPosition = v, punch, duration, vibrato, elasticity) { Target = node };
    }

    /// <summary>Punches the local scale by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    public static PunchTween PunchScale(this SceneNode node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new PunchTween(() => node.LocalScale, v => node.LocalScale = v, punch, duration, vibrato, elasticity) { Target = node };
    }

    /// <summary>Punches the local rotation by Euler angles <paramref name="punchDegrees"/> (about the node's own axes) and lets it swing back.</summary>
    public static PunchTween PunchRotation(this SceneNode node, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(node);
        var (getter, setter) = RotationOffset(node);
        return new PunchTween(getter, setter, punchDegrees, duration, vibrato, elasticity) { Target = node };
    }

    /// <summary>Shakes the local position within ± <paramref name="strength"/> per axis.</summary>
    public static ShakeTween ShakePosition(this SceneNode node, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new ShakeTween(() => node.LocalPosition, v => node.LocalPosition = v, duration, strength, vibrato, fadeOut) { Target = node };
    }

    /// <summary>Shakes the local position within ± <paramref name="strength"/> on every axis.</summary>
    public static ShakeTween ShakePosition(this SceneNode node, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        node.ShakePosition(duration, new Vector3(strength), vibrato, fadeOut);

    /// <summary>Shakes the local scale within ± <paramref name="strength"/> per axis.</summary>
    public static ShakeTween ShakeScale(this SceneNode node, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new ShakeTween(() => node.LocalScale, v => node.LocalScale = v, duration, strength, vibrato, fadeOut) { Target = node };
    }

    /// <summary>Shakes the local rotation within ± <paramref name="strengthDegrees"/> per axis (about the node's own axes).</summary>
    public static ShakeTween ShakeRotation(this SceneNode node, float duration, Vector3 strengthDegrees, int vibrato = 10, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(node);
        var (getter, setter) = RotationOffset(node);
        return new ShakeTween(getter, setter, duration, strengthDegrees, vibrato, fadeOut) { Target = node };
    }

    /// <summary>Euler-angle offsets applied on top of the local rotation the node had when the tween started.</summary>
    private static (Func<Vector3> Getter, Action<Vector3> Setter) RotationOffset(SceneNode node)
    {
        var start = Quaternion.Identity;
        return (() =>
        {
            start = node.LocalRotation;
            return Vector3.Zero;
        }, degrees => node.LocalRotation = degrees == Vector3.Zero ? start : start * Rotations.Euler(degrees));
    }
}
