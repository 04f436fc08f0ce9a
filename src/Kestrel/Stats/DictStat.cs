/*
 * Keeps an observable map as one JSON string stat, for example {"keys":["a","b"],"values":[1,2]}.
 * Keys and values pair up by position, and edits to the map reach the stat through the Changed
 * handler attached in Watch.
 */
namespace Kestrel.Stats;

/// <summary>An observable map stored as JSON with its key list and value list.</summary>
public sealed class DictStat<TKey, TValue> : ObservableStat<ObservableDict<TKey, TValue>> where TKey : notnull
{
    public DictStat() : base(new ObservableDict<TKey, TValue>())
    {
    }

    public override Type GetStatType() => typeof(ObservableDict<TKey, TValue>);

    protected override string ToJson() =>
        Serialize(new Stored { keys = Value.Keys.ToList(), values = Value.Values.ToList() });

    protected override ObservableDict<TKey, TValue> FromJson(string json)
    {
        var stored = Deserialize<Stored>(json);
        // Zip stops at the shorter list, so without this check three keys and two values would
        // quietly load as two entries.
        if (stored.keys.Count != stored.values.Count)
            throw new System.Text.Json.JsonException("The stored map has a different number of keys and values.");
        var map = new ObservableDict<TKey, TValue>();
        // A key stored twice keeps its last value, because the entries are written through the
        // indexer.
        map.ReplaceSilently(stored.keys.Zip(stored.values, KeyValuePair.Create));
        return map;
    }

    protected override void Watch(ObservableDict<TKey, TValue> value) => value.Changed += OnValueChanged;

    protected override void Unwatch(ObservableDict<TKey, TValue> value) => value.Changed -= OnValueChanged;

    private sealed class Stored
    {
#pragma warning disable IDE1006 // The stored member names are part of the format.
        /// <summary>
        /// Both names appear in stored text; renaming one would make older entries load without
        /// that list.
        /// </summary>
        public List<TKey> keys = new();
        public List<TValue> values = new();
#pragma warning restore IDE1006
    }
}
