using System.Net;

namespace Kestrel.Backend;

/// <summary>Which addresses the backend client may post to.</summary>
/// <remarks>
/// The backend is reached over HTTPS, with the standard server-certificate validation. Plain http is accepted only
/// when the host is a loopback address ("localhost", 127.0.0.0/8, ::1): the local game-management server on the same
/// machine, whose traffic never leaves it. Plain http to any other host is refused, because the secret key and the
/// player's data travel in every request body.
/// </remarks>
public static class KesGmTransportPolicy
{
    /// <summary>Whether <paramref name="url"/> may be posted to; otherwise <paramref name="error"/> says why.</summary>
    public static bool IsAllowed(string? url, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            error = "The backend address is not an absolute URL: '" + url + "'.";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
            return true;
        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            if (IsLoopback(uri))
                return true;
            error = "Refused to send to '" + uri.GetLeftPart(UriPartial.Authority)
                + "' over plain http: the backend must be reached over https (plain http is accepted only for a loopback host).";
            return false;
        }
        error = "The backend address must use https: '" + uri.GetLeftPart(UriPartial.Authority) + "'.";
        return false;
    }

    private static bool IsLoopback(Uri uri)
    {
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);
    }
}
