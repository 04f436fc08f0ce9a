namespace Kestrel.Backend;

/// <summary>The platform's advertising identifier service.</summary>
public interface IAdvertisingIdProvider
{
    /// <summary>Asks for the advertising id; the answer (id, tracking enabled, error text) comes later on the main thread.</summary>
    /// <remarks>The answer must never come within the call: callers set up their state after asking.</remarks>
    void RequestAdvertisingId(Action<string, bool, string> onAnswer);
}
