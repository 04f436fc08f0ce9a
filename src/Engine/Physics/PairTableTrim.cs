using System.Reflection;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Keeps Jitter2's table of potential collision pairs small while few pairs are in it.</summary>
/// <remarks>
/// <para>Jitter2 (2.13) keeps the broadphase's pairs in an open-addressing table of at least 16,384 slots and scans
/// every slot in each step's narrow phase, about 15 µs a step however few bodies are awake. A match has at most a few
/// hundred pairs, so the table is resized to <see cref="SmallSize"/> slots when it has room, through the table's own
/// resize (every pair is kept). Above half of that Jitter2 grows it again by itself; once the pairs are few again
/// (an eighth of the small size, Jitter2's own trim ratio) it is brought back down.</para>
/// <para>The table is internal to Jitter2: when a version of it no longer has the members used here, nothing is
/// trimmed (<see cref="IsAvailable"/> is false) and the step runs as before.</para>
/// </remarks>
internal sealed class PairTableTrim
{
    /// <summary>Slots of the trimmed table (a power of two).</summary>
    public const int SmallSize = 1024;

    private readonly DynamicTree _tree;
    private readonly Action<int>? _resize;

    public PairTableTrim(DynamicTree tree)
    {
        _tree = tree;
        var table = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree);
        var resize = table?.GetType().GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
        if (table is not null && resize is not null && resize.ReturnType == typeof(void))
            _resize = resize.CreateDelegate<Action<int>>(table);
        Trim();
    }

    /// <summary>Whether this Jitter2 lets the table be trimmed.</summary>
    public bool IsAvailable => _resize is not null;

    /// <summary>Shrinks the table to <see cref="SmallSize"/> slots when it is larger and holds few pairs.</summary>
    public void Trim()
    {
        if (_resize is null)
            return;
        var (slots, count) = _tree.HashSetInfo;
        if (slots > SmallSize && count * 8 <= SmallSize)
            _resize(SmallSize);
    }
}
