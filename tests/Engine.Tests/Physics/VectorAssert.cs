/*
 * Compares vectors by the distance between them, so the tolerance bounds the combined error; a NaN
 * fails.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance, string what)
    {
        var error = Vector3.Distance(expected, actual);
        Assert.True(error <= tolerance, $"{what}: expected {expected}, got {actual} (off by {error}).");
    }
}
