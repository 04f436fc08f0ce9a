/*
 * Keeps a whole model object as one JSON string stat, which turns dirty when the model raises
 * Changed.
 */
namespace Kestrel.Stats;

/// <summary>An observable model object stored as its JSON text.</summary>
public sealed class ObjectStat<T> : ObservableStat<T> where T : class, IObservableModel, new()
{
    public ObjectStat() : base(new T())
    {
    }

    public ObjectStat(T value) : base(value)
    {
    }

    /// <summary>
    /// The interface, not T, is reported: PlayerStats.IsObservable recognizes model stats by
    /// exactly this type.
    /// </summary>
    public override Type GetStatType() => typeof(IObservableModel);

    public override void ValidateType(Type type)
    {
        // Get and Set accept either T or the interface; other types go to the base check, which
        // throws.
        if (type != typeof(T) && type != typeof(IObservableModel))
            base.ValidateType(type);
    }

    protected override string ToJson() => Serialize(Value);

    protected override T FromJson(string json) => Deserialize<T>(json);

    protected override void Watch(T value) => value.Changed += OnValueChanged;

    protected override void Unwatch(T value) => value.Changed -= OnValueChanged;
}
