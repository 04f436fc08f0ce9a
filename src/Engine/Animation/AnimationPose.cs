using System.Numerics;

namespace Engine.Animation;

/// <summary>A working pose: one local rotation per humanoid bone and the hips' local position.</summary>
internal sealed class AnimationPose
{
    public readonly Quaternion[] Rotations = new Quaternion[HumanBones.Count];
    public Vector3 HipsPosition;
    private float _weight;

    public void CopyFrom(AnimationPose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        HipsPosition = other.HipsPosition;
    }

    public void Clear()
    {
        Array.Clear(Rotations);
        HipsPosition = Vector3.Zero;
        _weight = 0f;
    }

    /// <summary>Adds <paramref name="other"/> with <paramref name="weight"/>; call <see cref="Normalize"/> after the last one.</summary>
    public void Accumulate(AnimationPose other, float weight)
    {
        for (var i = 0; i < Rotations.Length; i++)
        {
            var q = other.Rotations[i];
            if (Quaternion.Dot(Rotations[i], q) < 0f)
                q = -q;
            Rotations[i] += q * weight;
        }
        HipsPosition += other.HipsPosition * weight;
        _weight += weight;
    }

    public void Normalize()
    {
        for (var i = 0; i < Rotations.Length; i++)
        {
            var q = Rotations[i];
            Rotations[i] = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
        }
        if (_weight > 0f)
            HipsPosition /= _weight;
    }

    /// <summary>Moves the bones in <paramref name="mask"/> towards <paramref name="other"/> by <paramref name="weight"/>.</summary>
    public void BlendMasked(AnimationPose other, bool[] mask, float weight)
    {
        for (var i = 0; i < Rotations.Length; i++)
        {
            if (mask[i])
                Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], weight);
        }
    }

    /// <summary>This pose = from + (to - from) × t, bone by bone (slerp for rotations).</summary>
    public void SetBlend(AnimationPose from, AnimationPose to, float t)
    {
        for (var i = 0; i < Rotations.Length; i++)
            Rotations[i] = Quaternion.Slerp(from.Rotations[i], to.Rotations[i], t);
        HipsPosition = Vector3.Lerp(from.HipsPosition, to.HipsPosition, t);
    }
}
