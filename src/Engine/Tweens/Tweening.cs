using Engine.Hosting;

namespace Engine.Tweens;

/// <summary>The tweens of the current host (<see cref="EngineHost.Current"/>): sequences, delayed calls, and stopping by target.</summary>
/// <remarks>Main thread only. The state lives in the host's <see cref="TweenSystem"/>, so a new host starts with none.</remarks>
public static class Tweening
{
    /// <summary>The current host's tween system, added on first use.</summary>
    public static TweenSystem CurrentSystem => EngineHost.Current.GetOrAddSystem<TweenSystem>();

    /// <summary>Tweens of the current host that are still active (a sequence counts once).</summary>
    public static int ActiveCount => Existing?.ActiveCount ?? 0;

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (scaled, or real with <paramref name="ignoreTimeScale"/>).</summary>
    /// <remarks>The returned tween can be killed to cancel the call.</remarks>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(delay >= 0f) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay is zero or more seconds.");
        return new Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(ignoreTimeScale);
    }

    /// <summary>Kills every tween of <paramref name="target"/>, including tweens nested in sequences; returns how many.</summary>
    /// <remarks>With <paramref name="complete"/> the tweens that play on their own first jump to their end and raise
    /// OnComplete (endless ones are only killed); nested ones are only removed from their sequence. Tweens that the
    /// callbacks of this call make are not killed.</remarks>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Existing?.Kill(target, complete) ?? 0;
    }

    /// <summary>Completes every tween of <paramref name="target"/> that plays on its own and has finite loops; returns how many.</summary>
    public static int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Existing?.Complete(target) ?? 0;
    }

    /// <summary>Whether any active tween (nested ones included) animates <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Existing?.IsTweening(target) ?? false;
    }

    /// <summary>Kills every tween of the current host; returns how many.</summary>
    public static int KillAll(bool complete = false) => Existing?.KillAll(complete) ?? 0;

    private static TweenSystem? Existing => EngineHost.HasCurrent ? EngineHost.Current.GetSystem<TweenSystem>() : null;
}
