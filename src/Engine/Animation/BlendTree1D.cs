/*
 * Plays clips along one float parameter by turning its value into one weight per clip. Add keeps
 * the clips sorted by threshold; the animator overload of ComputeWeights reads the parameter by
 * hashed id and passes it to the span overload, which weights at most two neighbours. Weights and
 * GetClip share the list's order.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>Clips placed along one float parameter; the two around the parameter's value blend linearly.</summary>
/// <remarks>Outside the first and last thresholds the nearest clip plays alone. All clips share the state's normalized time.</remarks>
public sealed class BlendTree1D : Motion
{
    /// <summary>
    /// Strictly ascending by threshold; the search and the division in ComputeWeights rely on it.
    /// </summary>
    private readonly List<(float Threshold, AnimationClip Clip)> _children = new();

    public BlendTree1D(string name, string parameter, bool loop) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Parameter = parameter;
        ParameterId = Animator.StringToHash(parameter);
        Loop = loop;
    }

    public string Parameter { get; }

    public int ParameterId { get; }

    public bool Loop { get; }

    public override bool IsLooping => Loop;

    public override int ClipCount => _children.Count;

    public override IEnumerable<string> ParameterNames => [Parameter];

    public override AnimationClip GetClip(int index) => _children[index].Clip;

    public float GetThreshold(int index) => _children[index].Threshold;

    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ThrowIfFrozen();
        if (!float.IsFinite(threshold))
            throw new ArgumentOutOfRangeException(nameof(threshold));
        var index = 0;
        while (index < _children.Count && _children[index].Threshold <= threshold)
            index++;
        // The scan passes equal thresholds, so a duplicate can only sit just before index.
        if (index > 0 && _children[index - 1].Threshold == threshold)
            throw new ArgumentException($"Blend '{Name}' already has a clip at {threshold}.", nameof(threshold));
        // Clips with higher thresholds move up one index.
        _children.Insert(index, (threshold, clip));
        return this;
    }

    /// <summary>The weight of each clip (in <see cref="GetClip"/> order) for the parameter value <paramref name="value"/>.</summary>
    public void ComputeWeights(float value, Span<float> weights)
    {
        var n = _children.Count;
        weights[..n].Clear();
        if (n == 0)
            return;
        // Negated so that NaN also lands here and plays the first clip.
        if (!(value > _children[0].Threshold))
        {
            weights[0] = 1f;
            return;
        }
        if (value >= _children[n - 1].Threshold)
        {
            weights[n - 1] = 1f;
            return;
        }
        // The value is now strictly between the outer thresholds, so k + 1 stays in range.
        var k = 0;
        while (_children[k + 1].Threshold < value)
            k++;
        // Thresholds -1 and 1 with value 0.5 give f = 1.5 / 2 = 0.75, so weights 0.25 and 0.75.
        var f = (value - _children[k].Threshold) / (_children[k + 1].Threshold - _children[k].Threshold);
        weights[k] = 1f - f;
        weights[k + 1] = f;
    }

    internal override void ComputeWeights(Animator animator, Quaternion facing, Span<float> weights) =>
        ComputeWeights(animator.GetFloatOrDefault(ParameterId), weights);
}
