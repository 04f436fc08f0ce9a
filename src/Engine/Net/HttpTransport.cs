using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Engine.Net;

/// <summary>The process's one HTTP connection pool and its server-certificate check.</summary>
/// <remarks>
/// <para>All HTTP goes through <see cref="Client"/>, one <see cref="HttpClient"/> over one shared
/// <see cref="SocketsHttpHandler"/>. The client's own timeout is infinite: each request carries its own.</para>
/// <para>Redirects are never followed: a 3xx answer is handed to the caller as it is. Following one would send the
/// request body (for the backend, a form holding the game's secret key) to an address the caller never checked.</para>
/// <para><see cref="ServerCertificateValidation"/> is consulted for every new TLS connection of the pool.
/// A connection already made stays pooled, so a replaced hook applies to connections opened after the change.</para>
/// </remarks>
public static class HttpTransport
{
    private static volatile RemoteCertificateValidationCallback _validation = DefaultValidation;

    private static readonly SocketsHttpHandler _handler = new()
    {
        // Recycle connections so that DNS changes are picked up by a long-running game.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = static (sender, certificate, chain, errors) =>
                _validation(sender, certificate, chain, errors),
        },
    };

#pragma warning disable RS0030 // The one place the shared client is made; every other construction is banned.
    private static readonly HttpClient _client = new(_handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
#pragma warning restore RS0030

    /// <summary>The shared client. Never dispose it.</summary>
    public static HttpClient Client => _client;

    /// <summary>The process-wide server-certificate check, with the semantics of
    /// <see cref="SslClientAuthenticationOptions.RemoteCertificateValidationCallback"/>.</summary>
    /// <remarks>Defaults to <see cref="DefaultValidation"/>. Setting null is refused rather than read as "accept all".
    /// Thread-safe.</remarks>
    public static RemoteCertificateValidationCallback ServerCertificateValidation
    {
        get => _validation;
        set => _validation = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The standard check: accepts a certificate only when the platform found no error with it.</summary>
    public static bool DefaultValidation(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        errors == SslPolicyErrors.None;

    /// <summary>Restores the default certificate check (test isolation).</summary>
    public static void ResetForTests() => _validation = DefaultValidation;
}
