/*
 * Follows KesGmControllerBase from creation to quit: building the KesGm facade, relaying host
 * notifications, opening the gate, and reporting a required update or a new resolution. Tests
 * subscribe to the static events, start the controller through the harness, then step the host,
 * because much of the work happens in frames and not inside the start call. The resolution test
 * starts a server of its own, as its settings change with each case.
 */
using System.Net.Security;
using Engine.Net;
using Engine.Platform;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class LifecycleControllerTests : ServerBackedTests
{
    /// <summary>
    /// The minimum version of 1.6 is what the cases of the update test are compared with.
    /// </summary>
    private protected override Action<GmServer.Configuration.GameConfig>? ConfigureGame => game => game.GameSettings!["minClientVersion"] = 1.6;

    [Fact]
    public void Creation_InstallsTheStandardCertificateCheck_BuildsTheFacade_AndSurvivesSceneLoads()
    {
        // A callback that accepts everything is put in place first, so the refusal below can only
        // come from the check that the controller installs.
        HttpTransport.ServerCertificateValidation = (_, _, _, _) => true;

        var controller = Harness.StartController(Server.ClientSettings());

        Assert.False(HttpTransport.ServerCertificateValidation(this, null, null, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.NotNull(KesGm.Reporting);
        Assert.NotNull(KesGm.LiveTune);
        Assert.NotNull(KesGm.PlayerProgress);
        Assert.Equal(Server.BaseUrl, KesGm.KesGmTrackerUrl);
        Assert.True(InternetConnectionController.IsInitialized);
        Assert.Same(controller, KesGmControllerBase.Instance);
        Harness.Host.Scene.Load();
        Assert.True(controller.IsAlive);
    }

    [Fact]
    public void SecondController_IsDestroyed_AndTheFirstStaysTheInstance()
    {
        var first = Harness.StartController(Server.ClientSettings());
        var second = KesGmControllerBase.CreateInScene<KesGmController>(Server.ClientSettings(), "Second");
        // Frames run before the check, so the first controller must outlive them as well as the
        // arrival of the second.
        Harness.Run(0.1);

        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void NotificationsDuringTheFirstStep_AreSwallowed_AndLaterOnesAreRelayed()
    {
        var pauses = new List<bool>();
        var focuses = new List<bool>();
        KesGmControllerBase.PauseStateChanged += pauses.Add;
        KesGmControllerBase.FocusStateChanged += focuses.Add;
        var controller = Harness.StartController(Server.ClientSettings());

        // No frame has run since creation, so the controller is still in its first step. The
        // notifications must neither reach listeners nor write the last-active date.
        Harness.Host.NotifyPause(true);
        Harness.Host.NotifyFocus(false);
        Assert.True(controller.IsFirstFrame);
        Assert.Empty(pauses);
        Assert.Empty(focuses);
        Assert.False(Engine.Preferences.Prefs.HasKey(KesGmConfig.LastActiveAtKey));
        Assert.True(Harness.Log.Contains("On first frame. Will not fire Pause event."));

        Harness.Run(0.1);
        Assert.False(controller.IsFirstFrame);
        Harness.Host.NotifyPause(true);
        Harness.Host.NotifyFocus(true);

        Assert.Equal([true], pauses);
        Assert.Equal([true], focuses);
        Assert.Equal(KesGmConfig.FormatDate(Harness.UtcNow), Engine.Preferences.Prefs.GetString(KesGmConfig.LastActiveAtKey));

        var quits = 0;
        KesGmControllerBase.ApplicationQuit += () => quits++;
        // The pause above already wrote this date; deleting it makes its return proof that
        // quitting writes it too.
        Engine.Preferences.Prefs.DeleteKey(KesGmConfig.LastActiveAtKey);
        Harness.Host.Quit();
        Assert.Equal(1, quits);
        Assert.True(Engine.Preferences.Prefs.HasKey(KesGmConfig.LastActiveAtKey));
    }

    [Fact]
    public void Gate_RunsLaterWaitersInCallOrderOnce_AndEarlyOnesSynchronouslyAfterwards()
    {
        var order = new List<int>();
        // Callbacks can be queued before a controller exists; they wait in static state until the
        // gate opens.
        KesGmControllerBase.DoAfterInitialized(() => order.Add(1));
        KesGmControllerBase.DoAfterInitialized(() => order.Add(2));
        Harness.StartController(Server.ClientSettings());

        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized, 10));
        // The extra second would expose a callback that ran again in a later frame.
        Harness.Run(1);
        Assert.Equal([1, 2], order);

        // With the gate open the callback runs inside the call itself: no frame is stepped before
        // the check.
        KesGmControllerBase.DoAfterInitialized(() => order.Add(3));
        Assert.Equal([1, 2, 3], order);
    }

    /// <summary>
    /// The comparison is strict: 1.5 is below 1.6 and asks for an update, while 1.6 itself is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("1.5", true)]
    [InlineData("1.6", false)]
    [InlineData("2", false)]
    public void UpdateRequired_IsRaisedOnceAfterTheGate_WhenTheVersionIsBelowTheMinimum(string version, bool raised)
    {
        Application.Version = version;
        var updates = 0;
        KesGmControllerBase.UpdateRequired += () => updates++;

        Harness.StartController(Server.ClientSettings());
        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized, 10));
        Harness.Run(1);

        Assert.Equal(raised ? 1 : 0, updates);
        Assert.Equal(raised, Harness.Controller!.IsUpdateRequired());
        Assert.Equal(raised, Harness.Log.Contains("Min Client Version requirement does NOT satisfied!"));
    }

    /// <summary>
    /// The sizes fit a straight line from half scale at 1 to full scale at 10. Setting 6 gives 0.5
    /// + 5/18, about 0.778, so 1080x1920 becomes 840x1493.
    /// </summary>
    [Theory]
    [InlineData(10, 1080, 1920, false)]
    [InlineData(1, 540, 960, true)]
    [InlineData(6, 840, 1493, true)]
    public async Task QualitySettingFromTheBackend_ScalesTheStartResolution(int setting, int width, int height, bool changed)
    {
        await using var server = await LocalGmServer.StartAsync(game =>
        {
            game.QualitySetting = setting;
            game.GameSettings!["liveTuneEnabled"] = true;
        });
        var resolutions = new List<(int, int)>();
        KesGmControllerBase.ResolutionChanged += (w, h) => resolutions.Add((w, h));
        var applied = new List<int>();

        Harness.StartController(server.ClientSettings());
        // LiveTune is built when the controller starts, so this handler cannot be attached
        // earlier. It must be in place before frames run, or the applied setting is missed.
        KesGm.LiveTune!.QualitySettingsApplied += applied.Add;
        Assert.True(Harness.Drive(() => applied.Count > 0, 10));

        Assert.Equal([setting], applied);
        Assert.Equal(KesGmLiveTune.LiveTuneSource.Remote, KesGm.LiveTune.Source);
        Assert.Equal((width, height), (Harness.Host.Screen.Width, Harness.Host.Screen.Height));
        // Setting 10 is still applied and announced, but the size stays at 1080x1920, so no
        // resolution change is raised.
        Assert.Equal(changed ? [(width, height)] : [], resolutions);
        Assert.Equal(60, Harness.Host.Time.TargetFrameRate);
    }
}
