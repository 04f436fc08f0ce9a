/*
 * Raises Changed after each edit by overriding the four hooks through which Collection routes Add,
 * Insert, Remove, Clear and index writes. Changes inside an element are not noticed.
 */
using System.Collections.ObjectModel;

namespace Kestrel.Stats;

/// <summary>A list that reports every change.</summary>
public sealed class ObservableList<T> : Collection<T>
{
    public ObservableList()
    {
    }

    /// <summary>
    /// Copies the items, because Collection would otherwise wrap the caller's list; no event is
    /// raised.
    /// </summary>
    public ObservableList(IEnumerable<T> items) : base(items.ToList())
    {
    }

    public event Action? Changed;

    protected override void InsertItem(int index, T item)
    {
        base.InsertItem(index, item);
        Changed?.Invoke();
    }

    protected override void SetItem(int index, T item)
    {
        base.SetItem(index, item);
        Changed?.Invoke();
    }

    protected override void RemoveItem(int index)
    {
        base.RemoveItem(index);
        Changed?.Invoke();
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        Changed?.Invoke();
    }
}
