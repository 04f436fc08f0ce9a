namespace Engine.Console;

/// <summary>What an option holds, which decides how the console edits it.</summary>
public enum DebugOptionKind
{
    Integer,
    Float,
    Boolean,
    Text,

    /// <summary>A value of another type, shown as text and never edited.</summary>
    Value,

    /// <summary>A parameterless method the console runs on request.</summary>
    Action,
}
