namespace GmServer.Faults;

/// <summary>What an injected fault does to one request.</summary>
public enum FaultKind
{
    /// <summary>No fault: the request is handled normally.</summary>
    None,

    /// <summary>Answer an HTTP error status at once, without handling the request.</summary>
    Status,

    /// <summary>Hold the request for the configured time, then handle and answer it normally.</summary>
    Delay,

    /// <summary>Handle the request, then answer HTTP 200 with a cut-off body that is not valid JSON.</summary>
    Malformed,

    /// <summary>Close the connection without handling the request or answering.</summary>
    Abort,

    /// <summary>Handle (and store) the request, then close the connection without answering.</summary>
    LostResponse,
}
