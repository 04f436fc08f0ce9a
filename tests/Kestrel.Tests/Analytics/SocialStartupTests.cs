/*
 * Drives the Facebook startup through simulated time and checks when tracking is set and the app
 * is activated. Initialize starts the SDK, which finishes once the harness has run; the tracking
 * flag then follows the authorization status, or is true where no prompt exists, and activation
 * comes last. The SDK, the authorization controller and game time are static, so a test sets the
 * prompt and status before it calls Initialize.
 */
using Engine.Timing;
using Kestrel.Analytics;
using Kestrel.Analytics.Services;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Analytics;

[Collection(StaticStateCollection.Name)]
public sealed class SocialStartupTests : IDisposable
{
    private readonly BackendHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Takes the call names from the journal in the order read, so a test can compare the sequence
    /// as well as the final flags.
    /// </summary>
    private IReadOnlyList<string> Calls() =>
        ServiceJournal.Read(FacebookSdk.JournalFile).Select(e => e.GetProperty("call").GetString()!).ToList();

    [Fact]
    public void WithoutATrackingPrompt_InitializationAllowsTrackingAndActivatesOnce()
    {
        KesFacebookController.Initialize();
        Assert.Equal(0, FacebookSdk.ActivationCount);

        _harness.Run(0.1);

        Assert.True(FacebookSdk.IsInitialized);
        Assert.True(FacebookSdk.AdvertiserTrackingEnabled);
        Assert.Equal(1, FacebookSdk.ActivationCount);
        Assert.Equal(["Init", "InitFinished", "SetAdvertiserTrackingEnabled", "ActivateApp"], Calls());
        Assert.True(_harness.Log.Contains("Facebook activated"));
    }

    [Fact]
    public void AlreadyInitializedSdk_GoesStraightOn()
    {
        KesFacebookController.Initialize();
        _harness.Run(0.1);

        // No time is run after this second call, so the activation it adds, from one to two, must
        // happen inside Initialize itself.
        KesFacebookController.Initialize();

        Assert.Equal(2, FacebookSdk.ActivationCount);
        Assert.True(_harness.Log.Contains("[KesFacebookController] [Initialize]: Facebook SDK is already INITIALIZED!"));
    }

    [Theory]
    [InlineData(IDFAAuthorizationStatus.Denied, false)]
    [InlineData(IDFAAuthorizationStatus.Authorized, true)]
    public void WithAPromptAndNoAnswerYet_ActivationWaitsForTheAnswer(IDFAAuthorizationStatus answer, bool tracking)
    {
        KesGmIDFAController.SystemPromptAvailable = true;
        KesGmIDFAController.SetAuthorizationStatus(IDFAAuthorizationStatus.NotDetermined);

        KesFacebookController.Initialize();
        _harness.Run(0.5);
        Assert.Equal(0, FacebookSdk.ActivationCount);
        // Null means that the flag has not been set at all, which differs from a refusal, where it
        // is false.
        Assert.Null(FacebookSdk.AdvertiserTrackingEnabled);
        Assert.True(_harness.Log.Contains("Wait for authorization!"));

        KesGmIDFAController.SetAuthorizationStatus(answer);
        // The repeated answer must not activate again: the count below stays at one.
        KesGmIDFAController.SetAuthorizationStatus(answer);

        Assert.Equal(tracking, FacebookSdk.AdvertiserTrackingEnabled);
        Assert.Equal(1, FacebookSdk.ActivationCount);
    }

    [Fact]
    public void WithAPromptAlreadyAnswered_TheFlagFollowsTheAnswerAtOnce()
    {
        KesGmIDFAController.SystemPromptAvailable = true;
        KesGmIDFAController.SetAuthorizationStatus(IDFAAuthorizationStatus.Restricted);

        KesFacebookController.Initialize();
        _harness.Run(0.1);

        Assert.False(FacebookSdk.AdvertiserTrackingEnabled);
        Assert.Equal(1, FacebookSdk.ActivationCount);
    }

    [Fact]
    public void FailedInitialization_SetsNothingAndActivatesNothing()
    {
        FacebookSdk.FailInitialization = true;

        KesFacebookController.Initialize();
        _harness.Run(1);

        Assert.True(_harness.Log.Contains("Failed to Initialize the Facebook SDK"));
        Assert.True(_harness.Log.Contains("Facebook initialize result: False"));
        Assert.Null(FacebookSdk.AdvertiserTrackingEnabled);
        Assert.Equal(0, FacebookSdk.ActivationCount);
    }

    [Fact]
    public void WhileTheSdkCoversTheGame_GameTimeStands()
    {
        KesFacebookController.Initialize();
        _harness.Run(0.1);

        FacebookSdk.SetGameShown(false);
        var before = GameTime.Time;
        _harness.Run(1);
        Assert.Equal(0, GameTime.TimeScale);
        Assert.Equal(before, GameTime.Time);

        FacebookSdk.SetGameShown(true);
        _harness.Run(1);
        Assert.Equal(1, GameTime.TimeScale);
        // One second of running should move game time by about one second; 0.9 leaves a margin for
        // stepping.
        Assert.True(GameTime.Time > before + 0.9);
        // The suffix filter drops the startup calls, such as Init and ActivateApp, and leaves the
        // pair made by SetGameShown.
        Assert.Equal(["CoverGame", "UncoverGame"], Calls().Where(c => c.EndsWith("Game", StringComparison.Ordinal)));
    }
}
