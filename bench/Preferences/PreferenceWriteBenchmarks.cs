/*
 * Times writes and reads on a preference store kept in a fresh temporary directory. Setup opens
 * and seeds the store, and Cleanup removes it with its directory.
 */
using BenchmarkDotNet.Attributes;
using Engine.Preferences;

namespace Bench.Preferences;

/// <summary>Latency of one durable preference set (one WAL commit with a full sync) and of a read.</summary>
[MemoryDiagnoser]
public class PreferenceWriteBenchmarks
{
    private string _directory = "";
    private PreferenceStore _store = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "prefs-bench-" + Guid.NewGuid().ToString("N"));
        _store = PreferenceStore.Open(Path.Combine(_directory, "prefs.db"));
        _store.SetString("settings", new string('x', 2_000));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store is closed first, because an open database file can block the deletion on
        // Windows.
        _store.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    /// <summary>
    /// The counter rises on each call, so no write repeats the value before it.
    /// </summary>
    [Benchmark]
    public void SetInt() => _store.SetInt("CurrencyAmount", ++_counter);

    [Benchmark]
    public void SetString() => _store.SetString("gmSession", "session-" + ++_counter);

    [Benchmark]
    public int GetInt() => _store.GetInt("CurrencyAmount");
}
