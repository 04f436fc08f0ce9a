/*
 * Guards tween durations by throwing on unusable ones.
 */
namespace Engine.Tweens;

internal static class TweenArguments
{
    public static void CheckDuration(float duration)
    {
        // Negating the comparison also rejects NaN; zero passes.
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration is zero or more seconds.");
    }
}
