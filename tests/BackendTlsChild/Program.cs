using System.Globalization;
using Engine.Hosting;
using Engine.Net;
using Kestrel.Backend;

// Posts one form through the backend client's request path with the standard certificate check and prints the outcome:
// "code=<status> error=<text or none> body=<text>". The tests start it with SSL_CERT_FILE pointing at a test root.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: BackendTlsChild <url>");
    return 2;
}

using var host = new EngineHost(new Engine.Timing.StopwatchClock());
HttpTransport.ServerCertificateValidation = HttpTransport.DefaultValidation;
var form = new KesGmForm();
form.AddField("probe", "1");
var request = KesGmRequest.Post(args[0], form, TimeSpan.FromSeconds(20));
var started = Environment.TickCount64;
while (!request.IsDone && Environment.TickCount64 - started < 30_000)
{
    Thread.Sleep(5);
    host.Tick();
}
var done = request.IsDone;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"code={request.ResponseCode} error={request.Error ?? "none"} body={request.Text} done={done}"));
return 0;
