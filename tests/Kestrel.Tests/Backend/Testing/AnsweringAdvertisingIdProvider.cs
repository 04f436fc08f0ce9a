using Engine.Hosting;
using Kestrel.Backend;

namespace Kestrel.Tests.Backend.Testing;

/// <summary>A platform that has an advertising id: it answers it on the next drain of the main-thread queue.</summary>
internal sealed class AnsweringAdvertisingIdProvider(string advertisingId, bool trackingEnabled = true) : IAdvertisingIdProvider
{
    public int Requests { get; private set; }

    public void RequestAdvertisingId(Action<string, bool, string> onAnswer)
    {
        Requests++;
        EngineHost.Current.MainThread.Post(() => onAnswer(advertisingId, trackingEnabled, string.Empty));
    }
}
