/*
 * Checks the backend transport: which addresses may be called, how redirects and unaccepted
 * certificates end, and when a finished exchange stops counting as in flight. Tests either start a
 * whole controller through the harness and wait for its status, or post a single KesGmRequest and
 * read it directly. ScriptedBackend plays the server on loopback and records what reaches it, so
 * an empty record proves that no form arrived. Acceptance of a chosen root is tested in a child
 * process, whose trust is set by environment variables. TestCertificates creates the certificates
 * for the TLS cases.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Logging;
using Engine.Net;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class TransportTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so no two cases share a
    /// harness or its log.
    /// </summary>
    private readonly BackendHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData("https://gm.example.com/initialize", true)]
    [InlineData("http://127.0.0.1:5080/initialize", true)]
    [InlineData("http://127.12.0.1/initialize", true)]
    [InlineData("http://localhost:5080/initialize", true)]
    [InlineData("http://[::1]:5080/initialize", true)]
    [InlineData("http://gm.example.com/initialize", false)]
    [InlineData("http://192.168.1.10/initialize", false)]
    [InlineData("ws://127.0.0.1/initialize", false)]
    [InlineData("/initialize", false)]
    public void Addresses_AreHttpsOrLoopbackHttp(string url, bool allowed) =>
        Assert.Equal(allowed, KesGmTransportPolicy.IsAllowed(url, out _));

    [Fact]
    public void PlainHttpToAnotherHost_IsRefusedBeforeAnythingIsSent_WithAnErrorLine()
    {
        var form = new KesGmForm();
        form.AddField("secretKey", "never-sent");

        // The refusal is complete when Post returns: no tick of the host comes between this call
        // and the checks, and the request must never have been counted as in flight.
        var request = KesGmRequest.Post("http://gm.example.com/initialize", form, 5);

        Assert.True(request.IsDone);
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains("plain http", request.Error);
        Assert.Equal(0, KesGmRequest.InFlightCount);
        // Single demands exactly one error line, so logging the refusal twice would fail too. The
        // form value must stay out of that line.
        var line = Assert.Single(_harness.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("over plain http", line.Message);
        Assert.DoesNotContain("never-sent", line.Message);
    }

    [Fact]
    public async Task SelfSignedServer_IsRefusedByTheControllersCheck_AndNoFormReachesIt()
    {
        using var certificate = TestCertificates.SelfSigned();
        await using var backend = await ScriptedBackend.StartAsync(certificate);
        // A listener with a certificate normally reports an https address already, and Replace
        // then changes nothing.
        _harness.StartController(new KesGmSettings { TrackerUrl = backend.BaseUrl.Replace("http://", "https://", StringComparison.Ordinal), GameId = 4, SecretKey = "k" });

        Assert.True(_harness.Drive(() => KesGm.Status == KesGm.InitializationStatus.Failed, 10));

        // The server records a request as soon as its handler has read it, so an empty list means
        // the connection ended before any form was handed over.
        Assert.Empty(backend.Requests);
        Assert.Contains(_harness.Log.Lines, l => l.Message.Contains("Initialization FAILED!\nresponseCode: 0", StringComparison.Ordinal)
            && l.Message.Contains("SSL", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// By the HTTP standard 307 and 308 repeat the method and body at the new address, so following
    /// one would hand the form to the target. Clients commonly turn 301, 302 and 303 into a GET,
    /// which would still show up in the target's record.
    /// </summary>
    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task Redirect_IsAFailure_IsLogged_AndTheFormNeverReachesItsTarget(int status)
    {
        await using var backend = await ScriptedBackend.StartAsync();
        await using var elsewhere = await ScriptedBackend.StartAsync();
        // The two servers listen on different ports, so anything recorded by the second one can
        // only come from following the Location header.
        backend.Default("/initialize", ScriptedBackend.Answer.Redirect(status, elsewhere.BaseUrl + "/initialize"));
        _harness.StartController(new KesGmSettings { TrackerUrl = backend.BaseUrl, GameId = 4, SecretKey = "redirected-secret" });

        Assert.True(_harness.Drive(() => KesGm.Status == KesGm.InitializationStatus.Failed, 10));

        Assert.Single(backend.RequestsTo("/initialize"));
        Assert.Empty(elsewhere.Requests);
        // The redirect carries a body with return code 0, so a client that read the body without
        // looking at the status would end up initialized here.
        Assert.False(KesGm.IsInitialized);
        Assert.Contains(_harness.Log.Lines, l => l.Level == LogLevel.Error
            && l.Message.Contains($"answered with a redirect (HTTP {status}); backend requests do not follow redirects", StringComparison.Ordinal));
        Assert.Contains(_harness.Log.Lines, l => l.Message.Contains($"Initialization FAILED!\nresponseCode: {status}", StringComparison.Ordinal));
        Assert.DoesNotContain(_harness.Log.Lines, l => l.Message.Contains("redirected-secret", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AnsweredRequest_StaysInFlight_UntilTheMainThreadTakesItsOutcome()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Default("/probe", ScriptedBackend.Answer.Json("{}"));

        var request = KesGmRequest.Post(backend.BaseUrl + "/probe", new KesGmForm(), 10);
        var wall = Stopwatch.StartNew();
        // Waits in real time without ticking the host, because a tick would take the outcome from
        // the queue and the state between answer and completion could not be seen. The ten-second
        // limit turns a lost answer into a failed assertion instead of an endless loop.
        while (_harness.Host.MainThread.PendingCount == 0 && wall.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(1);

        // The exchange is over and its outcome waits in the main-thread queue: still in flight.
        Assert.True(_harness.Host.MainThread.PendingCount > 0, "the answer never came back");
        Assert.Equal(1, KesGmRequest.InFlightCount);
        Assert.False(request.IsDone);
        // One tick takes the waiting outcome: the request becomes done with its code, and the
        // in-flight count falls from 1 to 0.
        _harness.Host.Tick(1.0 / 60);
        Assert.True(request.IsDone);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(0, KesGmRequest.InFlightCount);
    }

    [Fact]
    public async Task ServerWhoseRootIsTrusted_IsAccepted_InAProcessThatTrustsTheTestRoot()
    {
        using var root = TestCertificates.Root();
        using var leaf = TestCertificates.SignedBy(root);
        await using var backend = await ScriptedBackend.StartAsync(leaf);
        var url = backend.BaseUrl.Replace("http://", "https://", StringComparison.Ordinal) + "/probe";
        var trustDirectory = Path.Combine(_harness.Directory, "trust");
        Directory.CreateDirectory(trustDirectory);
        var rootFile = Path.Combine(trustDirectory, "root.pem");
        // The PEM export holds the certificate without its private key, which is all a client
        // needs to trust the root.
        await File.WriteAllTextAsync(rootFile, root.ExportCertificatePem());

        var trusting = await RunChildAsync(url, rootFile, trustDirectory);
        using var otherRoot = TestCertificates.Root();
        var otherFile = Path.Combine(trustDirectory, "other.pem");
        await File.WriteAllTextAsync(otherFile, otherRoot.ExportCertificatePem());
        // The other root is a valid root that did not sign the server's certificate. The directory
        // passed here is a fresh, empty one, because the trust directory still holds root.pem and
        // could let the child accept the server after all.
        var distrusting = await RunChildAsync(url, otherFile, Path.Combine(_harness.Directory, "empty"));

        Assert.StartsWith("code=200 error=none", trusting);
        Assert.StartsWith("code=0 error=", distrusting);
        // Two children ran but one request arrived: the distrusting child gave up before sending
        // its own.
        Assert.Single(backend.Requests);
    }

    /// <summary>
    /// Runs the child program against the address with its own trust settings and returns its
    /// trimmed standard output. The variables are set for the child alone, so the trust of the test
    /// process does not change. A child that cannot connect must still exit with 0 and report the
    /// error in its output, since any other exit code fails the test.
    /// </summary>
    private static async Task<string> RunChildAsync(string url, string certFile, string certDirectory)
    {
        Directory.CreateDirectory(certDirectory);
        var program = Path.Combine(AppContext.BaseDirectory, "BackendTlsChild.dll");
        Assert.True(File.Exists(program), "The child program was not built next to the tests: " + program);
        // Reuses the running host when its path ends in "dotnet". Under another test host, or with
        // a path such as dotnet.exe, the program is looked up by name instead.
        var start = new ProcessStartInfo(Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? Environment.ProcessPath : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add(url);
        start.Environment["SSL_CERT_FILE"] = certFile;
        start.Environment["SSL_CERT_DIR"] = certDirectory;
        using var process = Process.Start(start)!;
        var output = await process.StandardOutput.ReadToEndAsync();
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, "child failed: " + error + output);
        return output.Trim();
    }
}

/// <summary>Certificates for loopback TLS listeners: a self-signed one, and a test root with a server certificate it signs.</summary>
internal static class TestCertificates
{
    public static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = ServerRequest(key, "127.0.0.1");
        var now = DateTimeOffset.UtcNow;
        // The validity starts a day in the past, so a small clock difference cannot make the
        // certificate not yet valid.
        using var created = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(1));
        return Reload(created);
    }

    /// <summary>
    /// Makes a self-signed certificate authority: the basic constraints mark it as an authority and
    /// the key usage lets it sign certificates. The random part of the name gives two roots in one
    /// test different subjects, so they are not mistaken for each other by name.
    /// </summary>
    public static X509Certificate2 Root()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=Kestrel Test Root " + Guid.NewGuid().ToString("N")[..8], key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        var now = DateTimeOffset.UtcNow;
        // Two days either way enclose the one day either way that SignedBy uses. A leaf has to lie
        // within its issuer's validity, so shortening this window can make the signing fail.
        using var created = request.CreateSelfSigned(now.AddDays(-2), now.AddDays(2));
        return Reload(created);
    }

    /// <summary>
    /// The root must carry its private key, because that key signs the new certificate.
    /// </summary>
    public static X509Certificate2 SignedBy(X509Certificate2 root)
    {
        using var key = RSA.Create(2048);
        var request = ServerRequest(key, "127.0.0.1");
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(root, true, false));
        var now = DateTimeOffset.UtcNow;
        using var signed = request.Create(root, now.AddDays(-1), now.AddDays(1), RandomNumberGenerator.GetBytes(12));
        // Create returns a certificate without a private key, and a TLS server cannot use it until
        // the leaf's own key is attached.
        using var withKey = signed.CopyWithPrivateKey(key);
        return Reload(withKey);
    }

    /// <summary>
    /// Builds the part that both server certificates share. Clients match the host against the
    /// alternative names, so both the loopback address and localhost are listed there; a test that
    /// connects by another name would need it added.
    /// </summary>
    private static CertificateRequest ServerRequest(RSA key, string commonName)
    {
        var request = new CertificateRequest("CN=" + commonName, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new("1.3.6.1.5.5.7.3.1")], false));
        return request;
    }

    // A round trip through PKCS#12 gives a key the TLS stack can use on the server side.
    private static X509Certificate2 Reload(X509Certificate2 certificate) =>
        X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pkcs12), null);
}
