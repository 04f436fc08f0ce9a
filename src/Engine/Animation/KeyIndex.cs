namespace Engine.Animation;

internal static class KeyIndex
{
    /// <summary>Where a key at <paramref name="time"/> goes in the sorted <paramref name="times"/>; inserts the time unless it is already there.</summary>
    public static int Insert(List<float> times, float time, out bool replaced)
    {
        if (!float.IsFinite(time) || time < 0f || time > 1f)
            throw new ArgumentOutOfRangeException(nameof(time), time, "Key times are normalized, from 0 to 1.");
        var index = 0;
        while (index < times.Count && times[index] < time)
            index++;
        replaced = index < times.Count && times[index] == time;
        if (!replaced)
            times.Insert(index, time);
        return index;
    }
}
