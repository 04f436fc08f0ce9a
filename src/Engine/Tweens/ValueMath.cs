using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweens;

/// <summary>The arithmetic a value tween needs for one value type.</summary>
/// <remarks>Interpolation returns the ends exactly at 0 and 1, so a finished tween never lands a rounding error off.</remarks>
internal abstract class ValueMath<T> where T : struct
{
    public static readonly ValueMath<T> Instance = (ValueMath<T>)Create();

    public abstract T Lerp(T from, T to, float t);

    /// <summary>The end of a relative tween: <paramref name="start"/> moved by <paramref name="by"/>.</summary>
    public abstract T Add(T start, T by);

    public abstract float Distance(T from, T to);

    /// <summary>The value rounded to whole numbers, for snapping tweens.</summary>
    public virtual T Snap(T value) => value;

    private static object Create()
    {
        if (typeof(T) == typeof(float))
            return new FloatMath();
        if (typeof(T) == typeof(int))
            return new IntMath();
        if (typeof(T) == typeof(Vector2))
            return new Vector2Math();
        if (typeof(T) == typeof(Vector3))
            return new Vector3Math();
        if (typeof(T) == typeof(Quaternion))
            return new QuaternionMath();
        if (typeof(T) == typeof(Color))
            return new ColorMath();
        throw new NotSupportedException($"Values of type {typeof(T).Name} cannot be tweened.");
    }
}

internal sealed class FloatMath : ValueMath<float>
{
    public override float Lerp(float from, float to, float t) => t == 1f ? to : from + (to - from) * t;

    public override float Add(float start, float by) => start + by;

    public override float Distance(float from, float to) => MathF.Abs(to - from);

    public override float Snap(float value) => MathF.Round(value);
}

internal sealed class IntMath : ValueMath<int>
{
    // Doubles keep large counts (coins) exact where floats would not.
    public override int Lerp(int from, int to, float t) =>
        t == 1f ? to : (int)Math.Round(from + ((double)to - from) * t, MidpointRounding.AwayFromZero);

    public override int Add(int start, int by) => start + by;

    public override float Distance(int from, int to) => (float)Math.Abs((double)to - from);
}

internal sealed class Vector2Math : ValueMath<Vector2>
{
    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => t == 1f ? to : from + (to - from) * t;

    public override Vector2 Add(Vector2 start, Vector2 by) => start + by;

    public override float Distance(Vector2 from, Vector2 to) => Vector2.Distance(from, to);

    public override Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
}

internal sealed class Vector3Math : ValueMath<Vector3>
{
    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => t == 1f ? to : from + (to - from) * t;

    public override Vector3 Add(Vector3 start, Vector3 by) => start + by;

    public override float Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);

    public override Vector3 Snap(Vector3 value) => new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
}

internal sealed class QuaternionMath : ValueMath<Quaternion>
{
    public override Quaternion Lerp(Quaternion from, Quaternion to, float t) =>
        t == 0f ? from : t == 1f ? to : Quaternion.Slerp(from, to, t);

    /// <summary>Relative rotations turn in the rotated frame: the start followed by <paramref name="by"/> about its own axes.</summary>
    public override Quaternion Add(Quaternion start, Quaternion by) => Quaternion.Normalize(start * by);

    public override float Distance(Quaternion from, Quaternion to) => Rotations.Angle(from, to);
}

internal sealed class ColorMath : ValueMath<Color>
{
    public override Color Lerp(Color from, Color to, float t) => t == 1f ? to : Color.LerpUnclamped(from, to, t);

    public override Color Add(Color start, Color by) => new(start.R + by.R, start.G + by.G, start.B + by.B, start.A + by.A);

    public override float Distance(Color from, Color to) =>
        Vector4.Distance(new Vector4(from.R, from.G, from.B, from.A), new Vector4(to.R, to.G, to.B, to.A));
}
