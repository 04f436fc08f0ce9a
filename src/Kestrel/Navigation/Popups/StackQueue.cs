using System.Collections;

namespace Kestrel.Navigation.Popups;

/// <summary>A double-ended list, front first: <see cref="Push"/> and <see cref="Pop"/> work at the front, <see cref="Enqueue"/> and <see cref="Dequeue"/> at the back.</summary>
/// <remarks>Taking from an empty list gives the element type's empty value. Enumeration runs front to back.</remarks>
public sealed class StackQueue<T> : IEnumerable<T>
{
    private readonly LinkedList<T> _list;

    public StackQueue() => _list = new LinkedList<T>();

    public StackQueue(IEnumerable<T> collection) => _list = new LinkedList<T>(collection);

    public int Count => _list.Count;

    public void Push(T item) => _list.AddFirst(item);

    public void Enqueue(T item) => _list.AddLast(item);

    /// <summary>Removes and returns the front.</summary>
    public T? Pop()
    {
        if (_list.First is not { } first)
            return default;
        _list.RemoveFirst();
        return first.Value;
    }

    /// <summary>Removes and returns the back.</summary>
    public T? Dequeue()
    {
        if (_list.Last is not { } last)
            return default;
        _list.RemoveLast();
        return last.Value;
    }

    /// <summary>The front, not removed.</summary>
    public T? PeekStack() => _list.First is { } first ? first.Value : default;

    /// <summary>The back, not removed.</summary>
    public T? PeekQueue() => _list.Last is { } last ? last.Value : default;

    public void Clear() => _list.Clear();

    /// <summary>Membership by the element type's equality.</summary>
    public bool CheckIfExists(T obj) => _list.Contains(obj);

    public LinkedList<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
