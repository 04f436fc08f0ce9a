using System.Collections;

namespace Kestrel.Runtime;

/// <summary>Shorthands for starting and stopping routines through <see cref="CoroutineController"/>.</summary>
public static class EnumeratorExtensions
{
    public static void StartCoroutine(this IEnumerator routine, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(routine, overrideIfExists, onFinished);

    public static void StartCoroutine(this IEnumerator routine, string key, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(routine, key, overrideIfExists, onFinished);

    public static void StopCoroutine(this IEnumerator? routine) => CoroutineController.StopCoroutine(routine);

    /// <summary>Stops the routine under <paramref name="key"/>; <paramref name="routine"/> itself is ignored.</summary>
    public static void StopCoroutine(this IEnumerator? routine, string key) => CoroutineController.StopCoroutine(key);
}
