using System.Numerics;

namespace Engine.Animation;

public static partial class HumanoidClips
{
    /// <summary>Samples a clip across its length when rewriting its hips height.</summary>
    private const int GroundSamples = 40;

    /// <summary>
    /// Rewrites the hips' height so the lowest point of the body touches the ground at every sample: the authored
    /// angles decide the pose, the skeleton's lengths decide how high it stands. For clips that never leave the ground.
    /// </summary>
    internal static AnimationClip KeepOnGround(AnimationClip clip) => RewriteHips(clip, static (height, lowest) => height - lowest);

    /// <summary>Lifts the hips only where the body would sink into the ground; jumps keep their height.</summary>
    internal static AnimationClip KeepAboveGround(AnimationClip clip) =>
        RewriteHips(clip, static (height, lowest) => height - MathF.Min(0f, lowest));

    /// <summary>
    /// Grounds the body exactly while <paramref name="onGround"/> holds (the stance of a run) and, in between, keeps the
    /// authored hips motion with a correction that runs linearly from the last grounded sample to the next.
    /// </summary>
    internal static AnimationClip KeepOnGroundWhile(AnimationClip clip, Func<float, bool> onGround)
    {
        var count = clip.Loop ? GroundSamples : GroundSamples + 1;
        var hips = new Vector3[count];
        var correction = new float?[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)GroundSamples;
            var lowest = LowestPoint(clip, t, out hips[i]);
            if (onGround(t))
                correction[i] = -lowest;
        }
        if (correction.All(c => c is null))
            throw new ArgumentException($"Clip '{clip.Name}' is never on the ground.", nameof(onGround));
        var rewritten = new PositionCurve();
        for (var i = 0; i < count; i++)
        {
            var shift = correction[i] ?? Bridge(correction, i, clip.Loop);
            rewritten.SetKey(i / (float)GroundSamples, hips[i] with { Y = hips[i].Y + shift });
        }
        clip.ReplaceHipsPositionCurve(rewritten);
        return clip;
    }

    /// <summary>The correction between the nearest grounded samples before and after <paramref name="index"/>.</summary>
    private static float Bridge(float?[] correction, int index, bool loop)
    {
        var n = correction.Length;
        int before = -1, after = -1;
        for (var step = 1; step < n && (before < 0 || after < 0); step++)
        {
            var b = index - step;
            var a = index + step;
            if (before < 0 && (loop || b >= 0) && correction[(b % n + n) % n] is not null)
                before = step;
            if (after < 0 && (loop || a < n) && correction[a % n] is not null)
                after = step;
        }
        if (before < 0)
            return correction[(index + after) % n]!.Value;
        if (after < 0)
            return correction[((index - before) % n + n) % n]!.Value;
        var from = correction[((index - before) % n + n) % n]!.Value;
        var to = correction[(index + after) % n]!.Value;
        return from + (to - from) * before / (before + after);
    }

    private static AnimationClip RewriteHips(AnimationClip clip, Func<float, float, float> height)
    {
        var rewritten = new PositionCurve();
        var count = clip.Loop ? GroundSamples : GroundSamples + 1;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)GroundSamples;
            var lowest = LowestPoint(clip, t, out var hips);
            rewritten.SetKey(t, hips with { Y = height(hips.Y, lowest) });
        }
        clip.ReplaceHipsPositionCurve(rewritten);
        return clip;
    }

    private static float LowestPoint(AnimationClip clip, float t, out Vector3 hips)
    {
        var pose = new AnimationPose();
        Array.Fill(pose.Rotations, Quaternion.Identity);
        pose.HipsPosition = new Vector3(0f, HumanoidLayout.HipsHeight, 0f);
        clip.SampleInto(pose, t);
        hips = pose.HipsPosition;
        return HumanoidLayout.LowestPoint(pose, new Matrix4x4[HumanoidLayout.Nodes.Length]);
    }
}
