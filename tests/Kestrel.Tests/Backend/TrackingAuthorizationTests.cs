/*
 * Checks how KesGmIDFAController handles tracking-authorization requests while the harness reports
 * the network as not reachable. StartOffline stores remote settings in the preferences,
 * initializes the controller class and drives the harness until KesGmControllerBase reports that
 * it is initialized. Results are read back from static members and from preferences, so the class
 * sits in the static-state collection, which xUnit does not run in parallel with itself.
 */
using Engine.Preferences;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class TrackingAuthorizationTests : IDisposable
{
    private readonly BackendHarness _harness = new(NetworkReachability.NotReachable);

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The settings go into the preferences before Initialize and the controller start, so that
    /// they are in place for whatever reads them there.
    /// </summary>
    private void StartOffline(string settings)
    {
        Prefs.SetString(KesGmRemoteSettings.RemoteSettingsKey, settings);
        KesGmIDFAController.Initialize();
        _harness.StartController(new KesGmSettings { TrackerUrl = "https://gm.invalid", GameId = 3, SecretKey = "k" });
        Assert.True(_harness.Drive(() => KesGmControllerBase.IsInitialized, 5));
    }

    [Fact]
    public void TryToInitiateAuthorization_RunsTheContinuationAtOnce_AndLeavesNothingPending()
    {
        var runs = 0;
        KesGmIDFAController.TryToInitiateAuthorization(true, true, () => runs++);
        Assert.Equal(1, runs);

        // A continuation that was still pending would run here and raise the count to 2.
        KesGmIDFAController.ExecuteCallback();
        Assert.Equal(1, runs);
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, KesGmIDFAController.IDFAAuthorizationStatus);
        Assert.False(KesGmIDFAController.IsAuthorizationNeeded());
    }

    /// <summary>
    /// The empty object expects the same result as an explicit true: a missing key means enabled.
    /// </summary>
    [Theory]
    [InlineData("{\"idfaAuthorizationEnabled\":false}", false)]
    [InlineData("{\"idfaAuthorizationEnabled\":true}", true)]
    [InlineData("{}", true)]
    public void RequestAuthorization_IsRecordedOnceWhenEnabled(string settings, bool recorded)
    {
        StartOffline(settings);

        KesGmIDFAController.RequestAuthorization(false, false);
        // The repeated call proves the stored number is a flag: counting calls would leave 2
        // instead of 1.
        KesGmIDFAController.RequestAuthorization(false, false);

        Assert.Equal(recorded, KesGmIDFAController.IDFAAuthorizationRequested);
        Assert.Equal(recorded ? 1 : 0, Prefs.GetInt(KesGmIDFAController.IdfaAuthorizationRequestedKey));
    }

    [Fact]
    public void WithTheCustomUi_ATriggeredRequestOnlyAnnouncesTheOverlay()
    {
        StartOffline("{\"idfaAuthorizationWithCustomUi\":true,\"idfaAuthorizationInterval\":6}");
        var announced = new List<(bool, bool)>();
        KesGmIDFAController.IDFACustomUiAuthorizationInitiated += (atStart, isInitial) => announced.Add((atStart, isInitial));

        KesGmIDFAController.TriggerRequestAuthorization(true, true);

        Assert.Equal([(true, true)], announced);
        Assert.False(KesGmIDFAController.IDFAAuthorizationRequested);
        // The settings give 6 for the interval and nothing for the threshold, so the 1 is what
        // applies without a setting.
        Assert.Equal(6, (int)KesGmIDFAController.AuthorizationInterval!);
        Assert.Equal(1, (int)KesGmIDFAController.AuthorizationInitialThreshold!);
    }

    [Fact]
    public void WithoutTheCustomUi_ATriggeredRequestIsRecorded()
    {
        StartOffline("{}");
        KesGmIDFAController.TriggerRequestAuthorization(true, true);
        Assert.True(KesGmIDFAController.IDFAAuthorizationRequested);
    }
}
