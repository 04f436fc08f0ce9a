/*
 * Keeps colour keys and alpha keys in two separate lists, so colour and opacity can change at
 * different times. The Add methods clamp the time and insert in time order, which the search in
 * EvaluateKeys relies on. Evaluate blends each list on its own and then combines the results.
 */
namespace Engine.Mathematics;

/// <summary>A colour gradient: colour keys and alpha keys at times in [0, 1], evaluated by linear blending.</summary>
public sealed class ColorGradient
{
    private readonly List<GradientColorKey> _colorKeys = new();
    private readonly List<GradientAlphaKey> _alphaKeys = new();

    public ColorGradient()
    {
    }

    /// <summary>A gradient from one colour (with its alpha) to another.</summary>
    public ColorGradient(Color from, Color to)
    {
        AddColorKey(0f, from);
        AddColorKey(1f, to);
        // Alpha needs its own keys because Evaluate ignores the alpha stored in colour keys.
        AddAlphaKey(0f, from.A);
        AddAlphaKey(1f, to.A);
    }

    public IReadOnlyList<GradientColorKey> ColorKeys => _colorKeys;
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphaKeys;

    public ColorGradient AddColorKey(float time, Color color)
    {
        Insert(_colorKeys, new GradientColorKey(MathUtil.Clamp01(time), color), k => k.Time);
        return this;
    }

    public ColorGradient AddAlphaKey(float time, float alpha)
    {
        Insert(_alphaKeys, new GradientAlphaKey(MathUtil.Clamp01(time), alpha), k => k.Time);
        return this;
    }

    /// <summary>The colour at <paramref name="time"/>; white when there are no keys, alpha 1 without alpha keys.</summary>
    public Color Evaluate(float time)
    {
        time = MathUtil.Clamp01(time);
        var rgb = EvaluateKeys(_colorKeys, time, k => k.Time, k => k.Color, Color.LerpUnclamped, Color.White);
        var alpha = EvaluateKeys(_alphaKeys, time, k => k.Time, k => k.Alpha, MathUtil.LerpUnclamped, 1f);
        return rgb with { A = alpha };
    }

    private static void Insert<T>(List<T> keys, T key, Func<T, float> timeOf)
    {
        // The strict comparison places a key after existing ones of equal time, so equal times
        // keep the order they were added in.
        var index = keys.FindIndex(k => timeOf(k) > timeOf(key));
        if (index < 0)
            keys.Add(key);
        else
            keys.Insert(index, key);
    }

    private static TValue EvaluateKeys<TKey, TValue>(List<TKey> keys, float time, Func<TKey, float> timeOf,
        Func<TKey, TValue> valueOf, Func<TValue, TValue, float, TValue> lerp, TValue fallback)
    {
        if (keys.Count == 0)
            return fallback;
        if (time <= timeOf(keys[0]))
            return valueOf(keys[0]);
        // Finds the first key at or after the time and blends from the key before it. With keys at
        // 0, 0.5 and 1, time 0.75 skips the key at 0.5 and gives f = 0.25 / 0.5 = 0.5.
        for (var i = 1; i < keys.Count; i++)
        {
            var t1 = timeOf(keys[i]);
            if (time > t1)
                continue;
            var t0 = timeOf(keys[i - 1]);
            var span = t1 - t0;
            var f = span <= 0f ? 1f : (time - t0) / span;
            return lerp(valueOf(keys[i - 1]), valueOf(keys[i]), f);
        }
        // Past the last key its value holds, as the first key's does before it.
        return valueOf(keys[^1]);
    }
}

public readonly record struct GradientColorKey(float Time, Color Color);

public readonly record struct GradientAlphaKey(float Time, float Alpha);
