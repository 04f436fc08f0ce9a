using System.ComponentModel;
using System.Diagnostics;
using Engine.Logging;

namespace Engine.Desktop.Platform;

/// <summary>Opens web addresses in the user's browser through xdg-open.</summary>
/// <remarks>
/// The address is passed as one argument, never through a shell, and only web and mail addresses are passed at
/// all: xdg-open hands any other scheme (file:, custom handlers) to whatever program claims it.
/// </remarks>
public static class UrlLauncher
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    /// <summary>Whether <paramref name="address"/> is an absolute http, https or mailto address.</summary>
    public static bool IsAllowed(string? address) =>
        !string.IsNullOrWhiteSpace(address) &&
        !address.StartsWith('-') &&
        Uri.TryCreate(address, UriKind.Absolute, out var uri) &&
        Array.IndexOf(AllowedSchemes, uri.Scheme) >= 0;

    /// <summary>Starts xdg-open on the address without waiting for it; refused addresses and failures are logged.</summary>
    public static void Open(string address)
    {
        if (!IsAllowed(address))
        {
            PlatformLog.Warning($"Not opening '{address}': only http, https and mailto addresses are opened.");
            return;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            PlatformLog.Info($"Opened address: {address}");
        }
        catch (Win32Exception e)
        {
            PlatformLog.Error($"Could not open '{address}': xdg-open failed ({e.Message}).");
        }
    }
}
