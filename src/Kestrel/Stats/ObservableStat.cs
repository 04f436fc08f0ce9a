/*
 * Bridges a live object and the string entry that stores it. Derived stats supply the JSON form
 * and the subscription; this class keeps exactly the current value watched, so an edit to it ends
 * in OnValueChanged and marks the stat dirty. Reading Current serializes afresh each time.
 */
using System.Text.Json;

namespace Kestrel.Stats;

/// <summary>A string stat that mirrors an observable value as JSON text and turns dirty when the value changes.</summary>
public abstract class ObservableStat<TValue> : StringStat where TValue : class
{
    /// <summary>
    /// The stored forms of DictStat and ListStat are public fields, which the serializer skips by
    /// default.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };
    private TValue _value;

    protected ObservableStat(TValue value) : base("")
    {
        _value = value;
        // Runs before the derived constructor's body, so an override can rely only on its
        // argument.
        Watch(value);
    }

    public TValue Value => _value;

    public override string Current
    {
        get => ToJson();
        protected set => Reconstruct(value);
    }

    public override T Get<T>() => Read<T, TValue>(_value);

    public override bool Set<T>(T value)
    {
        var next = Validated<T, TValue>(value);
        // Identity decides: another list with equal items still counts as a change.
        if (ReferenceEquals(next, _value))
            return false;
        // Otherwise edits to the replaced object would go on marking this stat dirty.
        Unwatch(_value);
        _value = next;
        Watch(next);
        IsDirty = true;
        return true;
    }

    /// <summary>Rebuilds the value from its stored JSON text without marking the stat dirty.</summary>
    public override void Reconstruct(string value)
    {
        if (string.IsNullOrEmpty(value))
            return;
        Unwatch(_value);
        // A new object takes the old one's place, so code that kept an earlier Value must read it
        // again.
        _value = FromJson(value);
        Watch(_value);
    }

    protected abstract string ToJson();

    protected abstract TValue FromJson(string json);

    protected abstract void Watch(TValue value);

    protected abstract void Unwatch(TValue value);

    protected static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    protected static T Deserialize<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("The stored stat is null.");

    protected void OnValueChanged() => IsDirty = true;
}
