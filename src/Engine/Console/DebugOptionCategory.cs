namespace Engine.Console;

/// <summary>One heading of the console with its options in display order.</summary>
public sealed class DebugOptionCategory
{
    internal DebugOptionCategory(string name, int sortOrder, IReadOnlyList<DebugOption> options)
    {
        Name = name;
        SortOrder = sortOrder;
        Options = options;
    }

    public string Name { get; }

    public int SortOrder { get; }

    public IReadOnlyList<DebugOption> Options { get; }
}
