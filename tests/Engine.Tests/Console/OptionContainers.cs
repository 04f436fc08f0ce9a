/*
 * Supplies sample option classes whose properties and methods carry debug attributes in both
 * ordinary and conflicting combinations. The first three classes cover grouping, sort order,
 * ranges, read-only values and actions, while the later ones isolate a single combination apiece.
 * Nothing here reads the attributes, so changing a name, default or attribute argument changes
 * what a reader of these types sees.
 */
using System.Numerics;
using Engine.Console;

namespace Engine.Tests.Console;

[DebugCategory("Physics", SortOrder = 20)]
internal sealed class PhysicsOptions
{
    [DebugOption(SortOrder = 2)]
    public float Gravity { get; set; } = -9.81f;

    [DebugOption(Min = 1, Max = 8)]
    public int SolverIterations { get; set; } = 4;

    [DebugOption("Show contacts")]
    public bool ShowContacts { get; set; }

    [DebugOption(Min = 0, Max = 1)]
    public double Damping { get; set; } = 0.5;

    [DebugOption(ReadOnly = true)]
    public int BodyCount { get; set; } = 12;

    /// <summary>
    /// Has no setter, so the value can be shown but not assigned.
    /// </summary>
    [DebugOption]
    public Vector3 LastImpact => new(1f, 2f, 3f);

    public int NotAnOption { get; set; }

    /// <summary>
    /// Counts ResetWorld calls; the private setter keeps outside code from changing it, which makes
    /// the count evidence that the action ran.
    /// </summary>
    public int Resets { get; private set; }

    [DebugOption(SortOrder = -1)]
    public void ResetWorld() => Resets++;

    [DebugOption]
    public void Fail() => throw new InvalidOperationException("world is locked");
}

[DebugCategory("Audio", SortOrder = 5)]
internal sealed class AudioOptions
{
    [DebugOption(Min = 0, Max = 1)]
    public float Volume { get; set; } = 1f;

    /// <summary>
    /// Names "Physics" although the class is "Audio", so a member's own category can be told apart
    /// from that of its class.
    /// </summary>
    [DebugOption(Category = "Physics", SortOrder = 1)]
    public bool Muffled { get; set; }

    [DebugOption]
    public string Track { get; set; } = "intro";
}

internal sealed class UncategorisedThing
{
    [DebugOption]
    public int ShowFPSCounter { get; set; }
}

/// <summary>
/// Shares the name "Physics" with PhysicsOptions but gives sort order 3 instead of 20, so one
/// category receives two orders.
/// </summary>
[DebugCategory("Physics", SortOrder = 3)]
internal sealed class MorePhysicsOptions
{
    [DebugOption]
    public bool Sleep { get; set; } = true;
}

internal sealed class WritableVector
{
    [DebugOption]
    public Vector3 Offset { get; set; }
}

internal sealed class ActionWithParameter
{
    [DebugOption]
    public void Spawn(int count) => _ = count;
}

internal sealed class RangeOnBoolean
{
    [DebugOption(Min = 0, Max = 1)]
    public bool Enabled { get; set; }
}

internal sealed class InvertedRange
{
    /// <summary>
    /// Min 10 lies above Max 1, so no value satisfies both bounds.
    /// </summary>
    [DebugOption(Min = 10, Max = 1)]
    public int Level { get; set; }
}

internal sealed class ReadOnlyAction
{
    [DebugOption(ReadOnly = true)]
    public void Go()
    {
    }
}

internal sealed class NoOptions
{
    public int Value { get; set; }
}
