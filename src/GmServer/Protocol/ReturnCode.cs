namespace GmServer.Protocol;

/// <summary>Values of "ServerReturnCode" in the server's answers.</summary>
/// <remarks>
/// 0 is the only success. -1 means a fault of the server: the progress reporter retries on exactly
/// that code, and it comes with HTTP 500 so that the reporters that look only at the status retry too.
/// Every other code rejects the request for good and comes with a 4xx status.
/// </remarks>
public enum ReturnCode
{
    /// <summary>The server failed; try again later (HTTP 500).</summary>
    InternalError = -1,

    /// <summary>The request was taken (HTTP 200).</summary>
    Success = 0,

    /// <summary>A required form field is missing (HTTP 400).</summary>
    MissingField = 1,

    /// <summary>A form field has a value of the wrong form or out of range, or is sent twice (HTTP 400).</summary>
    InvalidField = 2,

    /// <summary>The game id is unknown or the secret key does not match it (HTTP 403).</summary>
    AuthenticationFailed = 3,

    /// <summary>"playerId" names no player of this game (HTTP 404).</summary>
    UnknownPlayer = 4,

    /// <summary>The body is not a URL-encoded form or cannot be read (HTTP 400).</summary>
    MalformedRequest = 5,

    /// <summary>The body exceeds the configured limit (HTTP 413).</summary>
    RequestTooLarge = 6,

    /// <summary>No endpoint has this path (HTTP 404).</summary>
    UnknownEndpoint = 7,

    /// <summary>The endpoint takes POST only (HTTP 405).</summary>
    MethodNotAllowed = 8,
}
