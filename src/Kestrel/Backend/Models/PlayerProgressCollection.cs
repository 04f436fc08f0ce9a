namespace Kestrel.Backend.Models;

/// <summary>The wrapper whose JSON, stripped of its one member name and outer braces, is the "progress" field of a post.</summary>
public sealed class PlayerProgressCollection
{
    public List<PlayerProgress> ProgressList = new();
}
