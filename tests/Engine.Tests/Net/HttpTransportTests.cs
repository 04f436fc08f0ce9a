/*
 * Covers the process-wide certificate check that HttpFormRequest uses for https. A RawHttpServer
 * given a self-signed certificate provides the TLS side, and QueuePump drains the queue until the
 * request is done. The tests show the default check refusing that certificate, a replaced hook
 * overruling the platform's verdict, and the rules for the hook itself. Because the hook is
 * static, it is reset after each test.
 */
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Net;
using Engine.Threading;

namespace Engine.Tests.Net;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps tests that
/// share the static hook from disturbing one another.
/// </summary>
[Collection("Static state")]
public sealed class HttpTransportTests : IDisposable
{
    private readonly MainThreadQueue _queue = new();

    public void Dispose() => HttpTransport.ResetForTests();

    [Fact]
    public async Task SelfSignedServer_IsRefusedByTheDefaultCheck_BeforeTheFormIsSent()
    {
        using var certificate = TestCertificates.CreateSelfSigned();
        using var server = new RawHttpServer(RawHttpServer.Respond(200, "secret accepted"), certificate);

        var request = HttpFormRequest.Post(server.Url("/x"), [new("secretKey", "s3cr3t")], TimeSpan.FromSeconds(10), _queue);
        await QueuePump.CompleteAsync(_queue, request);

        Assert.True(request.IsNetworkError);
        Assert.Contains("SSL", request.Error);
        Assert.Equal(0, request.ResponseCode);
        // The server records a request only after the handshake and a complete header, so an empty
        // list shows that the secret was not sent.
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ReplacedHook_DecidesForTheWholeProcess_ByThumbprint(bool trustServerCertificate)
    {
        using var certificate = TestCertificates.CreateSelfSigned();
        using var other = TestCertificates.CreateSelfSigned();
        // The hook accepts just this thumbprint. In the false case it belongs to another
        // certificate, so the server's own is refused.
        string trusted = (trustServerCertificate ? certificate : other).GetCertHashString(HashAlgorithmName.SHA256);
        var seenErrors = new List<SslPolicyErrors>();
        HttpTransport.ServerCertificateValidation = (_, presented, _, errors) =>
        {
            // The hook is called from the connection's thread, not the test's.
            lock (seenErrors)
            {
                seenErrors.Add(errors);
            }

            return presented is not null && presented.GetCertHashString(HashAlgorithmName.SHA256) == trusted;
        };
        using var server = new RawHttpServer(RawHttpServer.Respond(200, "hello over tls"), certificate);

        var request = HttpFormRequest.Post(server.Url("/x"), [new("a", "1")], TimeSpan.FromSeconds(10), _queue);
        await QueuePump.CompleteAsync(_queue, request);

        Assert.NotEmpty(seenErrors);
        // The hook is consulted with the platform's errors already worked out, and its answer
        // overrides them.
        Assert.All(seenErrors, e => Assert.NotEqual(SslPolicyErrors.None, e));
        if (trustServerCertificate)
        {
            Assert.Null(request.Error);
            Assert.Equal("hello over tls", request.Text);
            Assert.Equal("a=1", Assert.Single(server.Requests).Body);
        }
        else
        {
            Assert.True(request.IsNetworkError);
            Assert.Empty(server.Requests);
        }
    }

    [Fact]
    public void Hook_CannotBeSetToNull_AndDefaultsToTheStandardCheck()
    {
        Assert.Throws<ArgumentNullException>(() => HttpTransport.ServerCertificateValidation = null!);

        // The rejected null must have left the previous hook in place, so this reads the default
        // one. It decides by the error flags alone, hence the null certificate and chain.
        var check = HttpTransport.ServerCertificateValidation;
        Assert.True(check(this, null, null, SslPolicyErrors.None));
        Assert.False(check(this, null, null, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.False(check(this, null, null, SslPolicyErrors.RemoteCertificateNameMismatch));
    }
}
