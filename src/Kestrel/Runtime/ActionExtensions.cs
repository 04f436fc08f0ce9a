namespace Kestrel.Runtime;

/// <summary>Shorthand for <see cref="CoroutineController.DoAfterGivenTime"/>.</summary>
public static class ActionExtensions
{
    /// <summary>Runs the action once after <paramref name="time"/> seconds of real time, keyed when <paramref name="key"/> is given.</summary>
    public static void DoAfterGivenTime(this Action action, float time, string? key = null) =>
        CoroutineController.DoAfterGivenTime(time, action, key, false, true);
}
