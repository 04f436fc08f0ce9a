using System.Text;
using System.Web;
using GmServer.Protocol;
using Microsoft.AspNetCore.Http;
using Testing.Robustness;

namespace GmServer.Tests.Robustness;

/// <summary>The server's form reading under hostile bodies: the URL-encoded form, its typed fields and the JSON texts
/// inside "sessionData" and "progress" give values or a <see cref="ProtocolException"/> with a reason, nothing else.</summary>
/// <remarks>20,000 bodies in an ordinary run; 1,000,000 under ./soak.sh. The real server's size limit is tested apart.</remarks>
public sealed class FormFuzzTests
{
    private static byte[] Form(params (string Name, string Value)[] fields) =>
        Encoding.UTF8.GetBytes(string.Join("&", fields.Select(f => HttpUtility.UrlEncode(f.Name) + "=" + HttpUtility.UrlEncode(f.Value))));

    private static readonly byte[][] Samples =
    [
        Form(("clientApiVersion", "3"), ("secretKey", "k3y"), ("gameId", "7"), ("playerId", "12"),
            ("sessionData", "{\"impressionDataList\":[{\"k\":\"a1\",\"d\":30,\"i\":\"{\\\"x\\\":1}\"},{\"k\":\"b2\",\"d\":0,\"i\":\"\"}]}")),
        Form(("clientApiVersion", "3"), ("gameId", "7"), ("playerId", "9223372036854775807"),
            ("progress", "[{\"stepName\":\"level_1\",\"stepCount\":1,\"stepDuration\":30.0,\"status\":1}]")),
        Form(("deviceModel", "héllo wörld"), ("revenue", "0.015"), ("flag", "1")),
    ];

    private static void Read(byte[] body)
    {
        var fields = new FormFields(new FormCollection(UrlEncodedForm.Parse(body)));
        Try(() => fields.RequireInt32("clientApiVersion", 1, 100));
        Try(() => fields.RequireInt32("gameId", 1));
        Try(() => fields.RequirePlayerId());
        Try(() => fields.RequireString("secretKey", allowEmpty: false));
        Try(() => fields.OptionalString("deviceModel"));
        Try(() => fields.OptionalDecimal("revenue"));
        Try(() => fields.RequireFlag("flag"));
        Try(() => SessionDataReader.Read(fields.RequireString(SessionDataReader.Field, 1 << 20)));
        ProgressReader.Read(fields.RequireString(ProgressReader.Field, 1 << 20));
    }

    // Each field is read on its own, so one refused field does not hide the readers of the others.
    private static void Try(Action read)
    {
        try
        {
            read();
        }
        catch (ProtocolException e) when (!string.IsNullOrWhiteSpace(e.Message))
        {
        }
    }

    [Theory]
    [InlineData("{\"impression\\uD800DataList\":[]}")]
    [InlineData("{\"impressionDataList\":[{\"k\":\"a\\uDC00\",\"d\":1,\"i\":\"\"}]}")]
    public void EscapedLoneSurrogates_AreRefusedAsTheField_NotAServerError(string sessionData)
    {
        var error = Assert.Throws<ProtocolException>(() => SessionDataReader.Read(sessionData));

        Assert.Equal(ReturnCode.InvalidField, error.Code);
        Assert.Equal(SessionDataReader.Field, error.Field);
    }

    [Fact]
    public void HostileFormBodies_AreReadOrRefusedClearly_NeverCrashOrHang()
    {
        var count = SoakScale.Pick(20_000, 1_000_000);
        var inputs = new HostileInputs(seed: 5150, Samples) { MaxLength = 1 << 18 };

        var outcome = inputs.Run(count, Read, e => e is ProtocolException);

        SoakScale.Report($"server forms: {outcome}");
        Assert.True(outcome.Crashes.Count == 0, string.Join("\n", outcome.Crashes.Take(10)));
        Assert.True(outcome.Refused > count / 4, outcome.ToString());
        Assert.True(outcome.SlowestMilliseconds < 2_000, outcome.ToString());
    }
}
