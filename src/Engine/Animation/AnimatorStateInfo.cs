namespace Engine.Animation;

/// <summary>What a state of an animator is playing at the moment it was asked.</summary>
/// <param name="NormalizedTime">Time in state lengths since the state began: 1.5 is halfway through the second loop
/// of a looping state; a one-shot state goes on counting past 1 while it holds its last pose.</param>
/// <param name="Length">Seconds of one pass of the state at its speed.</param>
public readonly record struct AnimatorStateInfo(
    string Name,
    string FullPath,
    int ShortNameHash,
    int FullPathHash,
    float NormalizedTime,
    float Length,
    float Speed,
    bool Loop)
{
    /// <summary>Whether this is the state <paramref name="name"/> (its full path "Base Layer.Run" or its name "Run").</summary>
    public bool IsName(string name) => name == FullPath || name == Name;
}
