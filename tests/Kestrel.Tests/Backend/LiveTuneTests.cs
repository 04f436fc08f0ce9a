/*
 * Checks how KesGmLiveTune picks a quality setting from the backend, from Prefs or from measured
 * frame rates. Boot starts the client and records the settings applied and the tunings completed;
 * RunAt then feeds it frames of a fixed length. Manual tuning needs a fixed order: TakeSnapshot,
 * enough frames to fill the sample, then ApplyResult, which compares the result with earlier
 * samples. Finishing stores the setting and sends one performance report.
 */
using Engine.Preferences;
using GmServer.Protocol;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;
using static Kestrel.Tests.Backend.Testing.ScriptedBackend;

namespace Kestrel.Tests.Backend;

/// <summary>Live tuning fed by the host's frames: the frame length of the test decides the measured rate.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class LiveTuneTests : ServerBackedTests
{
    private readonly List<int> _applied = [];
    private readonly List<(int Setting, int Fps, KesGmLiveTune.LiveTuneSource Source)> _completed = [];

    private protected override Action<GmServer.Configuration.GameConfig>? ConfigureGame => game => game.GameSettings!["liveTuneEnabled"] = true;

    private static KesGmLiveTune Tune => KesGm.LiveTune!;

    /// <summary>
    /// Handlers are attached between the start and the first driven frame, since LiveTune does not
    /// exist before and could apply a setting soon after. The handshake is driven at the same rate,
    /// so frames measured early do not distort the result.
    /// </summary>
    private void Boot(string? trackerUrl = null, double fps = 60)
    {
        var settings = Server.ClientSettings();
        if (trackerUrl is not null)
            settings.TrackerUrl = trackerUrl;
        Harness.StartController(settings);
        Tune.QualitySettingsApplied += _applied.Add;
        Tune.TuningCompleted += (setting, rate, source) => _completed.Add((setting, rate, source));
        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 15, 1 / fps));
    }

    /// <summary>Runs frames of 1/<paramref name="fps"/> seconds for <paramref name="seconds"/> of real time.</summary>
    /// <remarks>A sample waits for the first frame past 1/15 (or 1/10) of a second, so sampling takes a little longer than its nominal time.</remarks>
    private void RunAt(double fps, double seconds) => Harness.Drive(static () => false, seconds, 1 / fps);

    /// <summary>
    /// With a target of 60 the limit is 45 frames a second, so both rates fall below it. The
    /// expected settings match ten times rate over target, rounded up: 32/60 gives 5.3 and so 6,
    /// and 20/60 gives 3.3 and so 4.
    /// </summary>
    [Theory]
    [InlineData(32, 6, 840, 1493)]
    [InlineData(20, 4, 720, 1280)]
    public void QuickTune_BelowThreeQuartersOfTheTarget_AppliesTheSuggestedSetting_WithoutStoringIt(double fps, int setting, int width, int height)
    {
        Boot(fps: fps);
        RunAt(fps, 5);

        Assert.Equal([setting], _applied);
        Assert.Equal((width, height), (Harness.Host.Screen.Width, Harness.Host.Screen.Height));
        Assert.False(Tune.IsTuningCompleted);
        // A stored setting makes the next start skip measuring, so a quick guess must not leave
        // one behind.
        Assert.False(Prefs.HasKey(KesGmLiveTune.QualitySettingKey));
        Assert.True(Harness.Log.Contains("Server did NOT return any QualitySetting"));
    }

    [Fact]
    public void QuickTune_AtFiftyFramesASecond_KeepsFullResolution()
    {
        // 50 is under the target of 60 but above three quarters of it, 45, so nothing is applied.
        Boot(fps: 50);
        RunAt(50, 5);

        Assert.Empty(_applied);
        Assert.True(Harness.Log.Contains("No need to QuickTune!"));
        Assert.Equal((1080, 1920), (Harness.Host.Screen.Width, Harness.Host.Screen.Height));
    }

    [Fact]
    public void StoredSetting_IsAppliedAtTheNextStart_WithoutMeasuring()
    {
        // At 20 frames a second a measurement would also suggest 4, so the result alone proves
        // nothing; the missing "QuickTune is started" line does.
        Prefs.SetInt(KesGmLiveTune.QualitySettingKey, 4);
        Boot(fps: 20);
        RunAt(20, 5);

        Assert.Equal([4], _applied);
        Assert.True(Tune.IsTuningCompleted);
        Assert.True(Harness.Log.Contains("Local Config will be applied. QualitySetting: 4"));
        Assert.False(Harness.Log.Contains("QuickTune is started"));
        Assert.Equal((720, 1280), (Harness.Host.Screen.Width, Harness.Host.Screen.Height));
    }

    [Fact]
    public void TuningSwitchedOffOnTheDevice_AppliesNothing()
    {
        // The backend of this class switches tuning on, so the test shows that the device's stored
        // 0 overrules it.
        Prefs.SetInt(KesGmLiveTune.LiveTuneEnabledKey, 0);
        Boot(fps: 20);
        RunAt(20, 5);

        Assert.False(Tune.IsLiveTuneEnabled);
        Assert.Empty(_applied);
    }

    /// <summary>
    /// A number sent as text still counts. For "seven" the client falls back to measuring, and 20
    /// frames a second leads to 4 with the source left at None.
    /// </summary>
    [Theory]
    [InlineData("\"7\"", 7, KesGmLiveTune.LiveTuneSource.Remote)]
    [InlineData("\"seven\"", 4, KesGmLiveTune.LiveTuneSource.None)]
    public async Task BackendSetting_IsAppliedWhenItIsAnInteger_ElseTheDeviceMeasures(string value, int applied, KesGmLiveTune.LiveTuneSource source)
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Default("/initialize", Answer.Json(
            "{\"ServerReturnCode\":0,\"playerId\":5,\"gameSettings\":\"{\\\"liveTuneEnabled\\\":true}\",\"settings\":\"{}\",\"qualitySetting\":" + value + "}"));

        Boot(backend.BaseUrl, fps: 20);
        RunAt(20, 5);

        Assert.Equal([applied], _applied);
        Assert.Equal(source, Tune.Source);
        Assert.False(Tune.IsTuningCompleted);
        Assert.Equal(source == KesGmLiveTune.LiveTuneSource.None, Harness.Log.Contains("Server returned MALFORMED QualitySetting"));
    }

    [Fact]
    public void StepByStepTuning_WalksDownFromAPoorRate_AndSettlesWhenNothingChanges()
    {
        Boot();
        // Quick tuning is left to finish at a good rate first, so the settings recorded below come
        // only from the manual steps.
        RunAt(60, 5);
        Assert.Empty(_applied);

        Tune.TakeSnapshot(1);
        // The sample is nominally one second long; 2.5 seconds of frames make sure it is complete
        // before ApplyResult reads it.
        RunAt(18, 2.5);
        Tune.ApplyResult();
        // At 18 frames a second the target drops from 60 to 30, and 18/30 of ten gives setting 6.
        Assert.Equal(30, Tune.TargetFps);
        Assert.Equal([6], _applied);

        Tune.TakeSnapshot(1);
        RunAt(20, 2.5);
        Tune.ApplyResult();
        // 20 is better than 18 but still short of 30, so tuning goes one step further down, from 6
        // to 5.
        Assert.Equal([6, 5], _applied);
        Assert.True(Harness.Log.Contains("Got better"));

        Tune.TakeSnapshot(1);
        RunAt(20, 2.5);
        Tune.ApplyResult();
        Assert.True(Harness.Log.Contains("Nothing changed on last try, stay! targetFrameRate:20"));
        Assert.Equal([(5, 20, KesGmLiveTune.LiveTuneSource.Runtime)], _completed);
        Assert.Equal(5, Prefs.GetInt(KesGmLiveTune.QualitySettingKey));
        // The measured 20 becomes the frame rate target, as lower quality brought no more speed.
        Assert.Equal(20, Harness.Host.Time.TargetFrameRate);

        Tune.TakeSnapshot(1);
        Assert.True(Harness.Log.Contains("Tuning is already completed"));
        Assert.True(Harness.Drive(() => Harness.Log.Contains("Performance report is sent!"), 5));
        Assert.Equal(1, Server.Totals().PerformanceReports);
    }

    /// <summary>
    /// After 31 at full quality, setting 6 reaches 59. That jump suggests quality was cut too far,
    /// so 8, halfway between 6 and 10, is tried next.
    /// </summary>
    [Theory]
    [InlineData(new[] { 58.0 }, new int[0], "Target FPS is reached")]
    [InlineData(new[] { 31.0, 59.0 }, new[] { 6, 8 }, "Target FPS is reached. But There was too big difference try higher value")]
    [InlineData(new[] { 40.0, 25.0 }, new[] { 7, 8 }, "Gone too bad, try lower value")]
    public void ApplyResult_DecidesFromTheLastTwoSnapshots(double[] rates, int[] applied, string line)
    {
        Boot();
        RunAt(60, 5);

        foreach (var rate in rates)
        {
            Tune.TakeSnapshot(1);
            RunAt(rate, 2.5);
            Tune.ApplyResult();
        }

        Assert.Equal(applied, _applied);
        Assert.True(Harness.Log.Contains(line));
    }

    [Fact]
    public void GoingBackToAMeasuredSetting_EndsWithTheBestMeasuredOne_Once()
    {
        Boot();
        RunAt(60, 5);

        Tune.TakeSnapshot(1);
        // At setting 10 the rate of 40 leads to 7, where 35 is slightly worse. Going back means
        // 10, which was already measured, so tuning ends there instead of switching between the
        // two.
        RunAt(40, 2.5);
        Tune.ApplyResult();
        Tune.TakeSnapshot(1);
        RunAt(35, 2.5);
        Tune.ApplyResult();

        Assert.True(Harness.Log.Contains("Gone a little bad, go back and stay"));
        Assert.True(Harness.Log.Contains("We are in a loop, choose best sample and continue"));
        Assert.Equal([7, 10], _applied);
        var completed = Assert.Single(_completed);
        Assert.Equal((10, KesGmLiveTune.LiveTuneSource.Runtime), (completed.Setting, completed.Source));
        // The reported rate is the one measured at 60 before the first snapshot, not the later 40
        // or 35, so samples from quick tuning count when the best is chosen.
        Assert.InRange(completed.Fps, 59, 60);
        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.Performance) == 1, 5));
        // More frames run after the first report so that a second one would have time to arrive
        // and break the counts.
        Harness.Run(1);
        Harness.Settle();
        Assert.Equal(1, Server.Totals().PerformanceReports);
        Assert.Equal(1, Server.Requests(ProtocolPaths.Performance));
    }
}
