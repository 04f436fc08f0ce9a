using System.Diagnostics.Tracing;
using System.Globalization;
using Game.Content;

namespace Bench.Game;

/// <summary>Which types the allocating steady frames of a running match allocate: the runtime's allocation samples
/// (one about every 100 KB allocated) that fall inside a steady frame, counted by type.</summary>
/// <remarks>
/// <para>Run with <c>dotnet run -c Release --project bench -- --steady-alloc-sites [levels]</c>. It plays five levels to
/// warm up, then the given number of levels (20 by default) frame by frame, and prints the steady frames' counts (the
/// same rule as <see cref="SteadyFrameAllocations"/>) and the sampled types, largest share first.</para>
/// <para>The runtime hands its events to the listener on another thread, later; each sample is matched to a frame by
/// its time stamp, so only samples taken while an allocating steady frame ran are counted. A closure's or an iterator's
/// type name carries the type and method that made it, which is usually enough to find the call site.</para>
/// </remarks>
public static class SteadyFrameAllocationSites
{
    public const string Switch = "--steady-alloc-sites";

    public static void Run(int levels)
    {
        using var game = new HeadlessGame(seed: 7, autoplay: true);
        game.PlayLevels(5);
        var counter = new SteadyFrameCounter(game);
        var windows = new List<(long Start, long End, long Frame)>();
        using var listener = new AllocationSampleListener();
        var target = game.Recorder.Reports.Count + levels;
        while (game.Recorder.Reports.Count < target)
        {
            var start = DateTime.UtcNow.Ticks;
            var sample = counter.Frame();
            var end = DateTime.UtcNow.Ticks;
            if (sample is { Steady: true, Bytes: > 0 })
                windows.Add((start, end, counter.Frames));
        }
        // The runtime flushes its event buffers about once a second.
        Thread.Sleep(1500);
        listener.Dispose();

        Console.WriteLine(counter.Summary());
        var byType = new Dictionary<string, (int Samples, HashSet<long> Frames)>();
        var total = 0;
        foreach (var (time, type) in listener.Samples())
        {
            var frame = FrameAt(windows, time);
            if (frame < 0)
                continue;
            total++;
            if (!byType.TryGetValue(type, out var entry))
                byType[type] = entry = (0, []);
            entry.Frames.Add(frame);
            byType[type] = (entry.Samples + 1, entry.Frames);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// allocation samples in steady frames: {total} (of {listener.Count} in all frames)"));
        foreach (var (type, entry) in byType.OrderByDescending(e => e.Value.Samples))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{entry.Samples,6} {100.0 * entry.Samples / Math.Max(1, total),5:0.0} %  {type}  (first in frame {entry.Frames.Min()})"));
    }

    private static long FrameAt(List<(long Start, long End, long Frame)> windows, long time)
    {
        int low = 0, high = windows.Count - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            if (time < windows[middle].Start)
                high = middle - 1;
            else if (time > windows[middle].End)
                low = middle + 1;
            else
                return windows[middle].Frame;
        }
        return -1;
    }

    /// <summary>The full name (with the declaring types of a closure or an iterator) of the type whose method table
    /// the sample names.</summary>
    private static string? FullName(IntPtr methodTable)
    {
        try
        {
            var type = Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr(methodTable));
            return type?.ToString();
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private sealed class AllocationSampleListener : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly List<(long Time, string Type)> _samples = [];
        private readonly Lock _lock = new();

        public int Count
        {
            get
            {
                lock (_lock)
                    return _samples.Count;
            }
        }

        public List<(long Time, string Type)> Samples()
        {
            lock (_lock)
                return [.. _samples];
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
                return;
            var index = e.PayloadNames.IndexOf("TypeName");
            var type = index >= 0 ? e.Payload?[index] as string ?? "?" : "?";
            var id = e.PayloadNames.IndexOf("TypeID");
            if (id >= 0 && e.Payload?[id] is IntPtr handle && handle != IntPtr.Zero)
                type = FullName(handle) ?? type;
            var time = e.TimeStamp.ToUniversalTime().Ticks;
            lock (_lock)
                _samples.Add((time, type));
        }
    }
}
