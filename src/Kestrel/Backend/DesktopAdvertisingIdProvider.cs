using Engine.Hosting;

namespace Kestrel.Backend;

/// <summary>A desktop has no advertising id: it answers the all-zero id, with tracking off, on the next drain of the main-thread queue.</summary>
public sealed class DesktopAdvertisingIdProvider : IAdvertisingIdProvider
{
    public const string ZeroId = "00000000-0000-0000-0000-000000000000";

    public static DesktopAdvertisingIdProvider Instance { get; } = new();

    public void RequestAdvertisingId(Action<string, bool, string> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        EngineHost.Current.MainThread.Post(() => onAnswer(ZeroId, false, string.Empty));
    }
}
