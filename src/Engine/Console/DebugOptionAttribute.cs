namespace Engine.Console;

/// <summary>
/// Marks a property (a value the console shows and edits) or a parameterless method (an action the console runs)
/// of an option container passed to <see cref="DebugOptions.Register"/>.
/// </summary>
/// <remarks>
/// Editable types are <see cref="int"/>, <see cref="float"/>, <see cref="double"/>, <see cref="bool"/> and
/// <see cref="string"/>; a property of any other type is shown as text and must be read-only. A property without a
/// setter is read-only whatever <see cref="ReadOnly"/> says. <see cref="Min"/> and <see cref="Max"/> bound numbers:
/// values set through the console are clamped into the range.
/// </remarks>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class DebugOptionAttribute : Attribute
{
    public DebugOptionAttribute()
    {
    }

    public DebugOptionAttribute(string name) => Name = name;

    /// <summary>The label in the console; by default the member name with spaces between its words.</summary>
    public string? Name { get; set; }

    /// <summary>The category heading; by default the container's <see cref="DebugCategoryAttribute"/> or its type name.</summary>
    public string? Category { get; set; }

    /// <summary>Lower comes first within the category; equal orders keep the declaration order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Smallest value of a number; unbounded by default.</summary>
    public double Min { get; set; } = double.NegativeInfinity;

    /// <summary>Largest value of a number; unbounded by default.</summary>
    public double Max { get; set; } = double.PositiveInfinity;

    /// <summary>Shown but not editable.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>A longer explanation the console shows on hover.</summary>
    public string? Tooltip { get; set; }
}
