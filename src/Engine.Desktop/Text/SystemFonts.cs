using System.ComponentModel;
using System.Diagnostics;
using Engine.Logging;

namespace Engine.Desktop.Text;

/// <summary>Finds font files installed on the system through fontconfig.</summary>
public static class SystemFonts
{
    public const string DefaultFamily = "DejaVu Sans";

    /// <summary>The TrueType or OpenType file fontconfig picks for <paramref name="family"/>, or null.</summary>
    /// <remarks>Runs <c>fc-match -f %{file} FAMILY</c> without a shell. fontconfig answers with its closest match,
    /// which may be another family; only an existing .ttf or .otf file is returned.</remarks>
    public static string? Find(string family = DefaultFamily)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(family);
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(family);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                PlatformLog.Warning("fc-match did not answer within 5 seconds.");
                return null;
            }
            var file = output.Trim();
            if (process.ExitCode != 0 || file.Length == 0 || !File.Exists(file))
                return null;
            var extension = Path.GetExtension(file);
            return extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase)
                ? file
                : null;
        }
        catch (Win32Exception)
        {
            PlatformLog.Warning("fc-match is not installed (package fontconfig); using the built-in font.");
            return null;
        }
    }
}
