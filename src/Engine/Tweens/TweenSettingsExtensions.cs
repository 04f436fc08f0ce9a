namespace Engine.Tweens;

/// <summary>Fluent settings of tweens; each returns the tween it was called on.</summary>
/// <remarks>Settings that shape timing (delay, loops, speed base, relative mode) must be made before the tween
/// starts, that is in the frame it was made, and before it joins a sequence; later calls throw.</remarks>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop; OnStart comes when the wait is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ConfigureDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1: endlessly), each restarting or reversing direction.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.ConfigureLoops(loops, loopType);
        return tween;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween advances by real time, unaffected by the game's time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>The object the tween animates: <see cref="Tweening.Kill"/> finds the tween by it, and its destruction stops the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Once, when the delay is over and the start values have been read.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnStartHandler = callback;
        return tween;
    }

    /// <summary>In every pass in which the tween moved (after its value is applied).</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnUpdateHandler = callback;
        return tween;
    }

    /// <summary>At the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnStepCompleteHandler = callback;
        return tween;
    }

    /// <summary>When the tween reaches its end (after the final value is applied), also through <see cref="Tween.Complete"/>.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnCompleteHandler = callback;
        return tween;
    }

    /// <summary>When the tween dies for any reason: completed, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnKillHandler = callback;
        return tween;
    }

    /// <summary>The end value is an offset from the value read at start (for rotations: a turn about the start's own axes).</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool relative = true) where TValue : struct
    {
        tween.ConfigureRelative(relative);
        return tween;
    }

    /// <summary>Rounds every applied value to whole numbers (per component; not for colours and rotations).</summary>
    public static Tweener<TValue> SetSnapping<TValue>(this Tweener<TValue> tween, bool snapping = true) where TValue : struct
    {
        tween.Snapping = snapping;
        return tween;
    }

    /// <summary>Reads the duration given at creation as a speed (units, or degrees, per second); the duration follows from the distance at start.</summary>
    public static Tweener<TValue> SetSpeedBased<TValue>(this Tweener<TValue> tween, bool speedBased = true) where TValue : struct
    {
        tween.ConfigureSpeedBased(speedBased);
        return tween;
    }

    /// <inheritdoc cref="SetSpeedBased{TValue}(Tweener{TValue}, bool)"/>
    public static PathTween SetSpeedBased(this PathTween tween, bool speedBased = true)
    {
        tween.ConfigureSpeedBased(speedBased);
        return tween;
    }
}
