using System.Numerics;

namespace Engine.Animation;

/// <summary>What an animator state plays: a clip or a blend of clips driven by parameters.</summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name;

    public string Name { get; }

    /// <summary>Set once a controller that plays this motion is in use; the motion then no longer changes.</summary>
    public bool IsFrozen { get; internal set; }

    /// <summary>Whether the state's normalized time wraps (looping) or holds the last pose past 1.</summary>
    public abstract bool IsLooping { get; }

    /// <summary>The clips this motion blends, in the order of their weights.</summary>
    public abstract int ClipCount { get; }

    public abstract AnimationClip GetClip(int index);

    /// <summary>Names of the float parameters this motion reads.</summary>
    public abstract IEnumerable<string> ParameterNames { get; }

    /// <summary>
    /// Fills <paramref name="weights"/> (length at least <see cref="ClipCount"/>) from the animator's parameters.
    /// <paramref name="facing"/> is the animator node's world rotation, for blends fed with world directions.
    /// </summary>
    internal abstract void ComputeWeights(Animator animator, Quaternion facing, Span<float> weights);

    internal void Freeze()
    {
        IsFrozen = true;
        for (var i = 0; i < ClipCount; i++)
            GetClip(i).IsFrozen = true;
    }

    protected void ThrowIfFrozen()
    {
        if (IsFrozen)
            throw new InvalidOperationException($"Motion '{Name}' is played by a controller in use and can no longer change.");
    }
}
