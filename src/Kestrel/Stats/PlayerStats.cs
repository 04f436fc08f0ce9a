/*
 * Keeps game stats in a keyed table and copies them to and from Engine.Preferences. Initialize
 * must come first: it adopts the table, loads or seeds each entry, then starts the save loop.
 * After that Get and Set touch only memory; Set marks a stat dirty, and SaveDirtyStats, run by the
 * loop or by a caller, writes it out. Loading and saving each choose the preference call by the
 * stat's class.
 */
using System.Collections;
using System.Globalization;
using Engine.Preferences;
using Kestrel.Runtime;

namespace Kestrel.Stats;

/// <summary>The persistent stat table: served from memory, mirrored into the preferences in batches.</summary>
/// <remarks>
/// Changed stats reach the preferences every 15 seconds of real time and whenever <see cref="SaveDirtyStats"/>
/// is called (the bootstrap calls it on pause and on quit). Main thread only.
/// </remarks>
public static class PlayerStats
{
    public const float SaveInterval = 15f;

    /// <summary>
    /// This is the caller's own map, so entries replaced while loading change there too.
    /// </summary>
    private static Dictionary<string, BaseStat> _stats = new();

    public static KesLog Log { get; } = new("PlayerStats", DebugLevels.Info);

    /// <summary>The table adopted by <see cref="Initialize"/> (the very map object given).</summary>
    public static Dictionary<string, BaseStat> Stats => _stats;

    /// <summary>Adopts the table, loads every stored entry or seeds it with its default, and starts the periodic save.</summary>
    public static void Initialize(Dictionary<string, BaseStat> stats)
    {
        _stats = stats;
        // Iterates over a copy of the keys because loading assigns entries of the same table.
        foreach (var key in stats.Keys.ToList())
        {
            if (Prefs.HasKey(key))
                PopulateFromPlayerPrefs(key);
            else
                SaveToPlayerPrefs(key, stats[key]);
        }
        SaveTimerCoroutine().StartCoroutine();
    }

    public static bool HasStat(string statKey) => _stats.ContainsKey(statKey);

    /// <summary>
    /// An unknown key throws KeyNotFoundException. T must match the stat's kind exactly:
    /// Get&lt;long&gt; on an IntStat throws, although GetMin&lt;long&gt; converts.
    /// </summary>
    public static T Get<T>(string statKey) => _stats[statKey].Get<T>();

    public static bool Set<T>(string statKey, T value) => _stats[statKey].Set(value);

    public static T GetMin<T>(string statKey) => Bound<T>(_stats[statKey], min: true);

    public static T GetMax<T>(string statKey) => Bound<T>(_stats[statKey], min: false);

    /// <summary>Writes every dirty stat to the preferences, in table order, and marks it clean.</summary>
    public static void SaveDirtyStats()
    {
        foreach (var (key, stat) in _stats)
        {
            if (!stat.IsDirty)
                continue;
            SaveToPlayerPrefs(key, stat);
            // Cleared only after the write, so a stat whose write throws stays dirty for a later
            // call. Setting false raises no Changed.
            stat.IsDirty = false;
            Log.Debug(string.Format(CultureInfo.CurrentCulture, " {0} stat saved as {1}", key, stat.GetStatType().Name), "SaveTimerCoroutine");
        }
    }

    /// <summary>
    /// Swaps in a new map instead of clearing, which leaves the caller's table intact.
    /// </summary>
    public static void ResetForTests() => _stats = new Dictionary<string, BaseStat>();

    internal static T Bound<T>(BaseStat stat, bool min)
    {
        if (!IsNumeric(typeof(T)))
            throw new CustomStatException(string.Format(CultureInfo.InvariantCulture, "Given Type: {0} is NOT numerical", typeof(T).Name));
        // The casts to object keep each bound in its own type. Without them the arms would share
        // the type float, and an int bound of 16777217 would come out as 16777216.
        object bound = stat switch
        {
            IntStat s => (object)(min ? s.Min : s.Max),
            LongStat s => (object)(min ? s.Min : s.Max),
            FloatStat s => (object)(min ? s.Min : s.Max),
            _ => throw new InvalidCastException($"A {stat.GetStatType().Name} stat has no bounds."),
        };
        // Converts between numeric types: an int bound of 100 read as float gives 100f, a float
        // bound of 2.5 read as int rounds to 2, and 300 read as byte throws OverflowException.
        return (T)Convert.ChangeType(bound, typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Nullable numbers have the type code Object, so int? is refused.
    /// </summary>
    private static bool IsNumeric(Type type) => Type.GetTypeCode(type) is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16
        or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single
        or TypeCode.Double or TypeCode.Decimal;

    private static IEnumerator SaveTimerCoroutine()
    {
        while (true)
        {
            // Saves first and waits afterwards, so the first pass does not wait for the interval.
            SaveDirtyStats();
            yield return new Engine.Routines.WaitForSecondsRealtime(SaveInterval);
        }
    }

    private static void PopulateFromPlayerPrefs(string key)
    {
        Log.Debug("Populating " + key);
        var stat = _stats[key];
        // Only the value is stored, so bounds are carried over from the default stat. Plain stats
        // are replaced by new, clean objects; references and Changed handlers taken from the
        // defaults before loading do not follow.
        switch (stat)
        {
            case IntStat s:
                Replace(key, new IntStat(Prefs.GetInt(key), s.Min, s.Max), "Value {0} with Key {1} Loaded");
                break;
            case FloatStat s:
                Replace(key, new FloatStat(Prefs.GetFloat(key), s.Min, s.Max), "Value {0} with Key {1} Loaded");
                break;
            case LongStat s:
                Replace(key, new LongStat(Prefs.GetLong(key), s.Min, s.Max), "Value {0} with key {1} Loaded");
                break;
            case BoolStat:
                Replace(key, new BoolStat(Prefs.GetBool(key)), "Value {0} with Key {1} Loaded");
                break;
            case DateStat s:
                LoadDate(key, s);
                break;
            // Must precede the plain StringStat case, which would match too, as observable stats
            // derive from StringStat. The stat is rebuilt in place and keeps its own Changed
            // handlers.
            case StringStat observable when IsObservable(observable):
                observable.Reconstruct(Prefs.GetString(key));
                LogLoaded("Value {0} with Key {1} Loaded", observable.Current, key);
                break;
            case StringStat:
                Replace(key, new StringStat(Prefs.GetString(key)), "Value {0} with Key {1} Loaded");
                break;
            default:
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Wrong Type {0} in default player data dictionary ", stat.GetStatType().Name));
        }
    }

    private static void LoadDate(string key, DateStat stat)
    {
        var ticks = Prefs.GetLong(key);
        // The DateTime constructor throws outside this range. Such an entry is left as stored, and
        // the default stat stays in the table.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            Log.Warning(key + " can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name);
            return;
        }
        // Ticks carry no time zone information, so the loaded date has Kind Unspecified.
        var date = new DateTime(ticks);
        _stats[key] = new DateStat(date, stat.Min, stat.Max);
        LogLoaded("Value {0} with key {1} Loaded", date.ToString("G", CultureInfo.InvariantCulture), key);
    }

    private static void Replace(string key, BaseStat stat, string format)
    {
        _stats[key] = stat;
        LogLoaded(format, ValueText(stat), key);
    }

    private static void LogLoaded(string format, object value, string key) =>
        Log.Debug(string.Format(CultureInfo.CurrentCulture, format, value, key), "PopulateFromPlayerPrefs");

    private static void SaveToPlayerPrefs(string key, BaseStat stat)
    {
        switch (stat)
        {
            case IntStat s:
                Prefs.SetInt(key, s.Current);
                break;
            case FloatStat s:
                Prefs.SetFloat(key, s.Current);
                break;
            case LongStat s:
                Prefs.SetLong(key, s.Current);
                break;
            case BoolStat s:
                Prefs.SetBool(key, s.Current);
                break;
            case DateStat s:
                Prefs.SetLong(key, s.Current.Ticks);
                break;
            case StringStat s when IsObservable(s):
                Prefs.SetString(key, s.Current);
                // Leaves before the log line, whose ValueText would serialize the whole value a
                // second time.
                return;
            case StringStat s:
                Prefs.SetString(key, s.Current);
                break;
            default:
                throw new InvalidCastException($"A {stat.GetStatType().Name} stat cannot be stored.");
        }
        Log.Debug(string.Format(CultureInfo.CurrentCulture, "Value {0} with Key {1} Saved", ValueText(stat), key), "SaveToPlayerPrefs");
    }

    private static bool IsObservable(BaseStat stat)
    {
        // Name omits type arguments, giving for example "ObservableList`1", so one test covers
        // lists of any element type. Loading and saving both rely on this check.
        var name = stat.GetStatType().Name;
        return name.Contains("ObservableList", StringComparison.Ordinal) || name.Contains("ObservableDict", StringComparison.Ordinal) ||
               stat.GetStatType() == typeof(IObservableModel);
    }

    /// <summary>
    /// Dates are formatted here with the invariant culture, so their log text does not vary with
    /// the device's language.
    /// </summary>
    private static object ValueText(BaseStat stat) => stat switch
    {
        IntStat s => (object)s.Current,
        FloatStat s => (object)s.Current,
        LongStat s => (object)s.Current,
        BoolStat s => (object)s.Current,
        DateStat s => s.Current.ToString("G", CultureInfo.InvariantCulture),
        StringStat s => s.Current,
        _ => stat.ToString() ?? "",
    };
}
