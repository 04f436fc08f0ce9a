/*
 * Keeps an observable list as one JSON string stat: a list of 1 and 2 becomes {"_list":[1,2]}.
 * Edits to the list reach the stat through the Changed handler attached in Watch.
 */
namespace Kestrel.Stats;

/// <summary>An observable list stored as the JSON object {"_list": [...]}.</summary>
public sealed class ListStat<T> : ObservableStat<ObservableList<T>>
{
    public ListStat() : base(new ObservableList<T>())
    {
    }

    public override Type GetStatType() => typeof(ObservableList<T>);

    protected override string ToJson() => Serialize(new Stored { _list = Value.ToList() });

    /// <summary>
    /// Text without a _list member gives an empty list, since the field's initializer stays in
    /// place.
    /// </summary>
    protected override ObservableList<T> FromJson(string json) => new(Deserialize<Stored>(json)._list);

    protected override void Watch(ObservableList<T> value) => value.Changed += OnValueChanged;

    protected override void Unwatch(ObservableList<T> value) => value.Changed -= OnValueChanged;

    private sealed class Stored
    {
#pragma warning disable IDE1006 // The stored member name is part of the format.
        public List<T> _list = new();
#pragma warning restore IDE1006
    }
}
