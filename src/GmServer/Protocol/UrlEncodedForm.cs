using System.Buffers;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;

namespace GmServer.Protocol;

/// <summary>Reads a request's body as an "application/x-www-form-urlencoded" form.</summary>
/// <remarks>
/// The framework's form reader refuses a whole form when a value holds an encoded NUL ("%00"), and a
/// client whose device reports such a value would then be refused for ever (the handshake retries
/// without end). This reader decodes every byte; the text is UTF-8, invalid sequences become U+FFFD,
/// and <see cref="FormFields"/> drops NULs. The body is bounded by the server's body limit, which the
/// transport enforces while it is read. The form is read once per request and kept for later readers.
/// </remarks>
internal static class UrlEncodedForm
{
    /// <summary>More fields than any endpoint takes; a form with more is refused.</summary>
    public const int MaxFields = 64;

    private const string MediaType = "application/x-www-form-urlencoded";
    private static readonly object ItemKey = new();

    /// <exception cref="ProtocolException">The body is not such a form, or is larger than the server takes.</exception>
    public static async Task<IFormCollection> ReadAsync(HttpContext context)
    {
        switch (context.Items.TryGetValue(ItemKey, out var cached) ? cached : null)
        {
            case IFormCollection read:
                return read;
            case ProtocolException refused:
                throw refused;
        }
        try
        {
            var form = await ReadOnceAsync(context).ConfigureAwait(false);
            context.Items[ItemKey] = form;
            return form;
        }
        catch (ProtocolException e)
        {
            context.Items[ItemKey] = e;
            throw;
        }
    }

    private static async Task<IFormCollection> ReadOnceAsync(HttpContext context)
    {
        if (!IsUrlEncoded(context.Request.ContentType))
            throw new ProtocolException(ReturnCode.MalformedRequest, "the body must be a form (application/x-www-form-urlencoded)");
        byte[] body;
        try
        {
            body = await ReadBodyAsync(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new ProtocolException(ReturnCode.RequestTooLarge, "the body is larger than this server takes");
        }
        catch (BadHttpRequestException)
        {
            throw new ProtocolException(ReturnCode.MalformedRequest, "the form cannot be read");
        }
        return new FormCollection(Parse(body));
    }

    /// <summary>The fields of a URL-encoded body, in the order given ('+' is a space, "%XX" a byte).</summary>
    /// <exception cref="ProtocolException">More than <see cref="MaxFields"/> fields.</exception>
    public static Dictionary<string, StringValues> Parse(ReadOnlySpan<byte> body)
    {
        var fields = new Dictionary<string, StringValues>(StringComparer.Ordinal);
        var count = 0;
        while (!body.IsEmpty)
        {
            var end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            body = end < 0 ? [] : body[(end + 1)..];
            if (pair.IsEmpty)
                continue;
            if (++count > MaxFields)
                throw new ProtocolException(ReturnCode.MalformedRequest, $"the form has more than {MaxFields} fields");
            var equals = pair.IndexOf((byte)'=');
            var name = Decode(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? string.Empty : Decode(pair[(equals + 1)..]);
            fields[name] = fields.TryGetValue(name, out var earlier) ? StringValues.Concat(earlier, value) : new StringValues(value);
        }
        return fields;
    }

    private static bool IsUrlEncoded(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var parsed)
        && string.Equals(parsed.MediaType, MediaType, StringComparison.OrdinalIgnoreCase);

    private static async Task<byte[]> ReadBodyAsync(HttpContext context)
    {
        var limit = context.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize ?? ProtocolLimits.MaxRequestBytesCeiling;
        if (context.Request.ContentLength > limit)
            throw new ProtocolException(ReturnCode.RequestTooLarge, "the body is larger than this server takes");
        using var buffer = new MemoryStream(context.Request.ContentLength is long length and > 0 ? (int)length : 1024);
        await context.Request.Body.CopyToAsync(buffer, context.RequestAborted).ConfigureAwait(false);
        return buffer.ToArray();
    }

    private static string Decode(ReadOnlySpan<byte> encoded)
    {
        var rented = ArrayPool<byte>.Shared.Rent(encoded.Length);
        try
        {
            var length = 0;
            for (var i = 0; i < encoded.Length; i++)
            {
                var b = encoded[i];
                if (b == '+')
                {
                    b = (byte)' ';
                }
                else if (b == '%' && i + 2 < encoded.Length && HexValue(encoded[i + 1]) is int high and >= 0 && HexValue(encoded[i + 2]) is int low and >= 0)
                {
                    b = (byte)((high << 4) | low);
                    i += 2;
                }
                rented[length++] = b;
            }
            return Encoding.UTF8.GetString(rented, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };
}
