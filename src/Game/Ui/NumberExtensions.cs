namespace Game.Ui;

/// <summary>Small numeric helpers.</summary>
public static class NumberExtensions
{
    /// <summary>Clamps <paramref name="value"/> between two edges given in either order.</summary>
    /// <returns><paramref name="value"/> limited to [smaller edge, larger edge].</returns>
    public static T Clamp<T>(this T value, T edge1, T edge2)
        where T : IComparable<T>
    {
        (T low, T high) = edge1.CompareTo(edge2) <= 0 ? (edge1, edge2) : (edge2, edge1);
        if (value.CompareTo(low) < 0)
        {
            return low;
        }

        return value.CompareTo(high) > 0 ? high : value;
    }
}
