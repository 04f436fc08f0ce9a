namespace Engine.Preferences;

/// <summary>The process-wide player preferences: static access to the current <see cref="PreferenceStore"/>.</summary>
/// <remarks>
/// <para>Open a store once at start (<see cref="OpenDefault"/> or <see cref="Open"/>); the typed getters and
/// setters then work on it. Using them with no open store throws <see cref="InvalidOperationException"/>:
/// nothing is opened implicitly, so a missing start-up step shows at once instead of writing to a surprise file.</para>
/// <para>Every set is durable when it returns (see <see cref="PreferenceStore"/>). Thread-safe.</para>
/// </remarks>
public static class Prefs
{
    private static readonly Lock _gate = new();
    private static volatile PreferenceStore? _current;

    /// <summary>The open store, or null.</summary>
    public static PreferenceStore? Current => _current;

    /// <summary>Closes the current store, if any, and opens <paramref name="path"/> as the current one.</summary>
    /// <remarks>When the open throws, no store is current afterwards.</remarks>
    /// <exception cref="PreferenceStoreInUseException">The store is open in another instance.</exception>
    public static PreferenceStore Open(string path, Func<DateTime>? utcNow = null)
    {
        lock (_gate)
        {
            // Closed first: reopening the same file would otherwise collide with our own instance lock.
            _current?.Dispose();
            _current = null;
            _current = PreferenceStore.Open(path, utcNow);
            return _current;
        }
    }

    /// <summary>Opens the store of <paramref name="packageIdentifier"/> under the user's data directory
    /// (see <see cref="PreferencePaths.DefaultStorePath"/>).</summary>
    public static PreferenceStore OpenDefault(string packageIdentifier, Func<DateTime>? utcNow = null) =>
        Open(PreferencePaths.DefaultStorePath(packageIdentifier), utcNow);

    /// <summary>Closes the current store; a no-op when none is open.</summary>
    public static void Close()
    {
        lock (_gate)
        {
            _current?.Dispose();
            _current = null;
        }
    }

    /// <summary>Closes the current store (test isolation).</summary>
    public static void ResetForTests() => Close();

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);

    public static void SetLong(string key, long value) => Store.SetLong(key, value);

    public static long GetLong(string key, long defaultValue = 0L) => Store.GetLong(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();

    private static PreferenceStore Store => _current
        ?? throw new InvalidOperationException("No preferences store is open: call Prefs.OpenDefault(packageIdentifier) or Prefs.Open(path) at start-up.");
}
