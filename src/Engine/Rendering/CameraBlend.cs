namespace Engine.Rendering;

/// <summary>How the rig moves to a newly live view: a cut, or an eased blend of <see cref="Duration"/> seconds.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Duration)
{
    public static CameraBlend Cut => new(CameraBlendStyle.Cut, 0f);

    public static CameraBlend EaseInOut(float seconds) => new(CameraBlendStyle.EaseInOut, seconds);

    /// <summary>The blend weight of the new view after <paramref name="elapsed"/> seconds, from 0 to 1.</summary>
    public float Weight(float elapsed)
    {
        if (Style == CameraBlendStyle.Cut || Duration <= 0f)
            return 1f;
        var t = Math.Clamp(elapsed / Duration, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            _ => t * t * (3f - 2f * t),
        };
    }
}

public enum CameraBlendStyle
{
    Cut,
    Linear,
    EaseInOut,
}
