using System.Net;
using System.Text.Json;

namespace GmServer.Tests.Testing;

/// <summary>An HTTP answer of the server: status, raw body and, when the body is a JSON object, its root.</summary>
public sealed class ProtocolAnswer
{
    public ProtocolAnswer(HttpStatusCode status, string body, string? contentType)
    {
        Status = status;
        Body = body;
        ContentType = contentType;
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
                Json = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            Json = null;
        }
    }

    public HttpStatusCode Status { get; }

    public string Body { get; }

    public string? ContentType { get; }

    public JsonElement? Json { get; }

    /// <summary>"ServerReturnCode" as a number; fails the test when the body has none.</summary>
    public int Code => Json is { } json && json.TryGetProperty("ServerReturnCode", out var code)
        ? code.GetInt32()
        : throw new Xunit.Sdk.XunitException($"No ServerReturnCode in {(int)Status} answer: {Body}");

    public JsonElement this[string key] => Json is { } json && json.TryGetProperty(key, out var value)
        ? value
        : throw new Xunit.Sdk.XunitException($"No \"{key}\" in answer: {Body}");

    public bool Has(string key) => Json is { } json && json.TryGetProperty(key, out _);

    public ProtocolAnswer AssertSuccess()
    {
        Assert.True(Status == HttpStatusCode.OK && Code == 0, $"Expected success, got {(int)Status}: {Body}");
        return this;
    }
}
