using GmServer.Configuration;

namespace GmServer.Hosting;

/// <summary>How to start a <see cref="GmServerHost"/>.</summary>
/// <remarks>Give either <see cref="ConfigPath"/> or <see cref="Config"/>.</remarks>
public sealed class GmServerOptions
{
    /// <summary>The JSON configuration file; a relative SQLite path in it is taken from the file's folder.</summary>
    public string? ConfigPath { get; set; }

    /// <summary>A configuration made in code (for embedding); checked like a file's.</summary>
    public GmServerConfig? Config { get; set; }

    /// <summary>Folder of a relative SQLite path when <see cref="Config"/> is given; the current folder by default.</summary>
    public string? BaseDirectory { get; set; }

    /// <summary>Addresses to listen on; by default a free port on the IPv4 loopback.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>The clock of "serverTime" and of the stored times.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Sets up logging; by default warnings and errors go to the console.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Stop on Ctrl+C and SIGTERM (the command line); an embedded server stops only when disposed.</summary>
    internal bool UseConsoleLifetime { get; set; }
}
