using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweens;

public abstract partial class Tween
{
    /// <summary>Tweens a value from what <paramref name="getter"/> reads at start to <paramref name="endValue"/>, passing each step to <paramref name="setter"/>.</summary>
    /// <param name="target">The object animated, by which <see cref="Tweening.Kill"/> finds the tween and whose
    /// destruction stops it; the same as <see cref="TweenSettingsExtensions.SetTarget{T}"/>.</param>
    /// <remarks>
    /// This is the building block for properties the engine does not know. A user-interface element adds a one-line
    /// extension over it, for example
    /// <c>image.TweenColor(end, d) => Tween.To(() => image.Color, c => image.Color = c, end, d, image)</c> or
    /// <c>rect.TweenAnchoredPosition(end, d) => Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, d, rect)</c>;
    /// fades use <see cref="ToAlpha"/>.
    /// </remarks>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null) =>
        Create(getter, setter, endValue, duration, target);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    /// <remarks>Whole numbers are interpolated and rounded at every step (counters).</remarks>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration, object? target = null) =>
        Create(getter, setter, endValue, duration, target);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object? target = null) =>
        Create(getter, setter, endValue, duration, target);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target = null) =>
        Create(getter, setter, endValue, duration, target);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    /// <remarks>Rotations follow the shortest arc (spherical interpolation).</remarks>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration, object? target = null) =>
        Create(getter, setter, endValue, duration, target);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    /// <remarks>All four channels are interpolated; to fade only the alpha, use <see cref="ToAlpha"/>.</remarks>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target = null) =>
        Create(getter, setter, endValue, duration, target);

    /// <summary>Fades the alpha of a colour to <paramref name="endAlpha"/>, leaving red, green and blue as they are at each step.</summary>
    /// <remarks>The colour is read at every step, so a colour changed meanwhile by someone else keeps its new channels.</remarks>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Create(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration, target);
    }

    /// <summary>Runs a colour gradient from its start to its end, passing each colour to <paramref name="setter"/>.</summary>
    public static Tweener<float> ToGradient(ColorGradient gradient, Action<Color> setter, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        ArgumentNullException.ThrowIfNull(setter);
        return Create(static () => 0f, t => setter(gradient.Evaluate(t)), 1f, duration, target);
    }

    /// <summary>Tweens from <paramref name="from"/> to <paramref name="to"/>, passing each step to <paramref name="onValue"/> (a value not held anywhere).</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue, object? target = null) =>
        CreateValue(from, onValue, to, duration, target);

    /// <inheritdoc cref="Value(float, float, float, Action{float}, object?)"/>
    public static Tweener<int> Value(int from, int to, float duration, Action<int> onValue, object? target = null) =>
        CreateValue(from, onValue, to, duration, target);

    /// <inheritdoc cref="Value(float, float, float, Action{float}, object?)"/>
    public static Tweener<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue, object? target = null) =>
        CreateValue(from, onValue, to, duration, target);

    /// <inheritdoc cref="Value(float, float, float, Action{float}, object?)"/>
    public static Tweener<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue, object? target = null) =>
        CreateValue(from, onValue, to, duration, target);

    /// <inheritdoc cref="Value(float, float, float, Action{float}, object?)"/>
    public static Tweener<Quaternion> Value(Quaternion from, Quaternion to, float duration, Action<Quaternion> onValue, object? target = null) =>
        CreateValue(from, onValue, to, duration, target);

    /// <inheritdoc cref="Value(float, float, float, Action{float}, object?)"/>
    public static Tweener<Color> Value(Color from, Color to, float duration, Action<Color> onValue, object? target = null) =>
        CreateValue(from, onValue, to, duration, target);

    // The start is the value given, so the tween keeps it rather than a closure that returns it.
    private static Tweener<T> CreateValue<T>(T from, Action<T> onValue, T to, float duration, object? target) where T : struct =>
        new(from, onValue, to, duration) { Target = target };

    internal static Tweener<T> Create<T>(Func<T> getter, Action<T> setter, T endValue, float duration, object? target,
        Func<T, T>? endFromStart = null) where T : struct =>
        new(getter, setter, endValue, duration, endFromStart) { Target = target };
}
