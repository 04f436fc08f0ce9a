namespace Engine.Desktop.Console;

/// <summary>The most recent frame times, oldest first, for the console's frame-time panel.</summary>
internal sealed class FrameTimeHistory
{
    private readonly float[] _values;
    private int _next;

    public FrameTimeHistory(int capacity) => _values = new float[capacity];

    public int Count { get; private set; }

    public void Add(float milliseconds)
    {
        _values[_next] = milliseconds;
        _next = (_next + 1) % _values.Length;
        Count = Math.Min(Count + 1, _values.Length);
    }

    /// <summary>Copies the values, oldest first, into <paramref name="destination"/>; returns how many.</summary>
    public int CopyTo(Span<float> destination)
    {
        var count = Math.Min(Count, destination.Length);
        var start = (_next - count + _values.Length) % _values.Length;
        for (var i = 0; i < count; i++)
            destination[i] = _values[(start + i) % _values.Length];
        return count;
    }

    /// <summary>Average and largest of the last <paramref name="frames"/> values.</summary>
    public (float Average, float Max) Summary(int frames)
    {
        var count = Math.Min(frames, Count);
        if (count == 0)
            return (0f, 0f);
        var sum = 0f;
        var max = 0f;
        for (var i = 1; i <= count; i++)
        {
            var value = _values[(_next - i + _values.Length) % _values.Length];
            sum += value;
            max = MathF.Max(max, value);
        }
        return (sum / count, max);
    }
}
