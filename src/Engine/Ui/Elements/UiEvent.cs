using Engine.Logging;

namespace Engine.Ui.Elements;

/// <summary>A list of listeners run in the order they were added, like a button's click.</summary>
/// <remarks>
/// Removing takes out one registration of the listener (the last one). Listeners added or removed while the event
/// runs take effect from the next run. A listener that throws is logged and the others still run.
/// </remarks>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var listeners = new Action[_listeners.Length + 1];
        _listeners.CopyTo(listeners, 0);
        listeners[^1] = listener;
        _listeners = listeners;
    }

    /// <returns>Whether the listener was registered.</returns>
    public bool RemoveListener(Action listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
            return false;
        var listeners = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, listeners, 0, index);
        Array.Copy(_listeners, index + 1, listeners, index, _listeners.Length - index - 1);
        _listeners = listeners;
        return true;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"A user-interface listener threw: {e}");
            }
        }
    }
}
