using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GmServer.Protocol;

/// <summary>Writes the JSON answers of the protocol.</summary>
internal static class Answers
{
    public const string ReturnCodeKey = "ServerReturnCode";

    /// <summary>
    /// Escapes only what JSON requires, so JSON texts inside answer strings keep their plain quotes
    /// (the answers are never embedded in HTML).
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A success answer, to which an endpoint adds its own keys.</summary>
    public static JsonObject Success() => new() { [ReturnCodeKey] = (int)ReturnCode.Success };

    public static JsonObject Error(ReturnCode code, string message, string? field = null)
    {
        var answer = new JsonObject { [ReturnCodeKey] = (int)code, ["message"] = message };
        if (field is not null)
            answer["field"] = field;
        return answer;
    }

    public static Task WriteAsync(HttpContext context, int status, JsonObject answer)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(answer.ToJsonString(JsonOptions), CancellationToken.None);
    }

    public static Task WriteErrorAsync(HttpContext context, ReturnCode code, string message, string? field = null) =>
        WriteAsync(context, ProtocolException.HttpStatusOf(code), Error(code, message, field));
}
