namespace GmServer.Protocol;

/// <summary>Text as the server stores it.</summary>
internal static class ProtocolText
{
    /// <summary>The text without NUL characters.</summary>
    /// <remarks>
    /// PostgreSQL cannot store a NUL in text, and a refusal would not help: the client posts the same
    /// values again and again (a handshake retries for ever), so its data would never arrive. Dropping
    /// the NULs keeps everything else of the request; the same text always loses the same characters, so
    /// a device id or a record key stays one identity. Invalid UTF-8 has already become U+FFFD when the
    /// form was decoded.
    /// </remarks>
    public static string Clean(string text) => text.Contains('\0', StringComparison.Ordinal) ? text.Replace("\0", string.Empty, StringComparison.Ordinal) : text;
}
