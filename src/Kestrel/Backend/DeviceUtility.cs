using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine.Platform;

namespace Kestrel.Backend;

/// <summary>Device facts for the install identity: unique id, model and operating system.</summary>
/// <remarks>
/// <para>The unique id is the SHA-256, in lower-case hex, of the machine id (<see cref="MachineIdPath"/>) followed by
/// the package identifier, so every game on a machine has its own id and none reveals the machine id. Without a
/// readable machine id it is 64 random hex digits from the operating system's cryptographic source. The config keeps
/// the id once made, so it is asked for once per install.</para>
/// <para>The paths and the advertising id provider are settable for tests. Process-wide state.</para>
/// </remarks>
public static class DeviceUtility
{
    public const string DefaultMachineIdPath = "/etc/machine-id";
    public const string DefaultProductNamePath = "/sys/devices/virtual/dmi/id/product_name";

    public static string MachineIdPath { get; set; } = DefaultMachineIdPath;

    public static string ProductNamePath { get; set; } = DefaultProductNamePath;

    /// <summary>Answers the advertising id requests of the config.</summary>
    public static IAdvertisingIdProvider AdvertisingIdProvider { get; set; } = DesktopAdvertisingIdProvider.Instance;

    /// <summary>The operating system's description, such as "Debian GNU/Linux 12 (bookworm)" or "Linux 6.1.0 #1 SMP".</summary>
    public static string GetDeviceOs()
    {
        var description = RuntimeInformation.OSDescription.Trim();
        return description.Length == 0 ? Environment.OSVersion.ToString() : description;
    }

    /// <summary>The machine's product name when the firmware tells it, else the processor architecture (such as "X64 desktop").</summary>
    public static string GetDeviceModel()
    {
        var product = ReadTrimmed(ProductNamePath);
        return string.IsNullOrEmpty(product) ? RuntimeInformation.OSArchitecture + " desktop" : product;
    }

    /// <summary>A stable id of this game on this machine (see remarks).</summary>
    public static string GetDeviceUniqueId()
    {
        var machineId = ReadTrimmed(MachineIdPath);
        if (string.IsNullOrEmpty(machineId))
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(machineId + Application.Identifier));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Restores the default paths and provider (test isolation).</summary>
    public static void ResetForTests()
    {
        MachineIdPath = DefaultMachineIdPath;
        ProductNamePath = DefaultProductNamePath;
        AdvertisingIdProvider = DesktopAdvertisingIdProvider.Instance;
    }

    private static string? ReadTrimmed(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
