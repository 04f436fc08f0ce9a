using Engine.Logging;

namespace Engine.Ui.Elements;

/// <summary>A list of listeners that take a value (a toggle's state, a slider's value), run in the order they were added.</summary>
/// <remarks>The same rules as <see cref="UiEvent"/>: removing takes out the last registration, changes during a run
/// take effect from the next run, and a listener that throws is logged while the others still run.</remarks>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <returns>Whether the listener was registered.</returns>
    public bool RemoveListener(Action<T> listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
            return false;
        _listeners = [.. _listeners[..index], .. _listeners[(index + 1)..]];
        return true;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                PlatformLog.Error($"A user-interface listener threw: {e}");
            }
        }
    }
}
