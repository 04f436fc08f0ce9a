namespace Engine.Console;

/// <summary>The default category of every option an option container declares, and where the category sorts.</summary>
/// <remarks>A category sorts by the smallest <see cref="SortOrder"/> any container gives it, then by name.</remarks>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = false, Inherited = true)]
public sealed class DebugCategoryAttribute : Attribute
{
    public DebugCategoryAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public int SortOrder { get; set; }
}
