using Engine.Randomness;

namespace Kestrel.Runtime;

/// <summary>Random pick, shuffle, identity search and sub-range copy over lists, drawing from <see cref="GameRandom"/>.</summary>
public static class ListExtensions
{
    /// <summary>How many filtered picks are tried before one more pick is returned unchecked.</summary>
    public const int FilteredPicks = 100;

    /// <summary>A random element that satisfies <paramref name="predicate"/> (any element when it is null).</summary>
    /// <remarks>
    /// Up to 100 random picks are offered to the predicate; after that one more random pick is returned unchecked, so
    /// a filter that nothing satisfies still yields an element, after exactly 101 draws.
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static T GetRandomElement<T>(this IList<T> ts, Func<T, bool>? predicate = null) =>
        GetRandomElement(ts, 0, ts.Count, predicate);

    /// <summary>The same as <see cref="GetRandomElement{T}(IList{T}, Func{T, bool}?)"/> over the indices [<paramref name="startIndex"/>, <paramref name="endIndex"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range holds no index of the list.</exception>
    public static T GetRandomElement<T>(this IList<T> ts, int startIndex, int endIndex, Func<T, bool>? predicate = null)
    {
        ArgumentNullException.ThrowIfNull(ts);
        if (predicate is not null)
        {
            for (var attempt = 0; attempt < FilteredPicks; attempt++)
            {
                var candidate = ts[GameRandom.Range(startIndex, endIndex)];
                if (predicate(candidate))
                    return candidate;
            }
        }
        return ts[GameRandom.Range(startIndex, endIndex)];
    }

    /// <summary>Shuffles the list in place (forward Fisher–Yates); lists of fewer than two elements draw nothing.</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        ArgumentNullException.ThrowIfNull(ts);
        var count = ts.Count;
        for (var i = 0; i < count - 1; i++)
        {
            var j = GameRandom.Range(i, count);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }

    /// <summary>The index of the first element that is the very object <paramref name="o"/> (not merely equal), or -1.</summary>
    /// <remarks>A list's own <c>IndexOf</c> (equality) wins in instance-call syntax: call this as <c>ListExtensions.IndexOf(list, o)</c>.</remarks>
    public static int IndexOf<T>(this IList<T> ts, T o) where T : class
    {
        ArgumentNullException.ThrowIfNull(ts);
        for (var i = 0; i < ts.Count; i++)
        {
            if (ReferenceEquals(ts[i], o))
                return i;
        }
        return -1;
    }

    /// <summary>A new list with the elements at the indices [<paramref name="startIndex"/>, <paramref name="endIndex"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range does not lie within the list.</exception>
    public static List<T> Subset<T>(this IList<T> ts, int startIndex, int endIndex)
    {
        ArgumentNullException.ThrowIfNull(ts);
        if (startIndex < 0 || endIndex > ts.Count || startIndex > endIndex)
            throw new ArgumentOutOfRangeException(nameof(startIndex), $"[{startIndex}, {endIndex}) is not a range of a list of {ts.Count}.");
        var subset = new List<T>(endIndex - startIndex);
        for (var i = startIndex; i < endIndex; i++)
            subset.Add(ts[i]);
        return subset;
    }
}
