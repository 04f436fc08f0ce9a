/*
 * Runs the overlay prompts (tracking permission, required update, consent and lost connection) in
 * a built scene. Each test opens a prompt directly or through CommonUiController, runs frames so
 * that it can open, close or poll, then presses buttons and checks what is visible or which URL
 * was opened. The controllers and platform classes keep static state, so Reset runs around each
 * test and the class joins the static-state collection.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Preferences;
using Engine.Ui.Events;
using Game.Ui.Prompts;
using Game.Ui.Scene;
using Kestrel.Backend;
using Kestrel.Navigation;

namespace Game.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class PromptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the constructor and Dispose clear the static
    /// state both before and after it.
    /// </summary>
    public PromptTests() => Reset();

    public void Dispose() => Reset();

    private static void Reset()
    {
        CommonUiController.ResetForTests();
        KesGmIDFAController.ResetForTests();
        InternetConnectionController.ResetForTests();
        Application.ResetForTests();
        KesGm.ResetForTests();
    }

    [Fact]
    public void TrackingPrompt_ShowsTheDefaultTexts_CountsEachOpening_AndOneLaterTapRunsOnce()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        var prompt = scene.Prompts.Tracking;
        var later = 0;
        // Counts closings, so a Later tap handled twice would show up as an extra count.
        scene.Overlays.Closed += _ => later++;

        scene.Overlays.Open(new IDFAAuthorizationOverlayParams(true, true));
        ui.RunFor(0.5);
        Assert.Equal("Allow now, so you will not be distracted by random ads later!", prompt.HeaderText!.PlainText);
        Assert.Equal("97% of users want to see tailored ads.", prompt.DescriptionText!.Value);
        Assert.Equal(1, Prefs.GetInt("attOverlayTotalShowCountKey"));
        prompt.LaterButton!.Press();
        ui.RunFor(0.5);
        Assert.Equal(1, later);

        // Opens the same prompt object again; its listeners must be replaced, not added to.
        scene.Overlays.Open(new IDFAAuthorizationOverlayParams(false, false));
        ui.RunFor(0.5);
        Assert.Equal(2, Prefs.GetInt("attOverlayTotalShowCountKey"));
        // One listener after two openings is what makes the next tap close the prompt only once.
        Assert.Equal(1, prompt.LaterButton.OnClick.ListenerCount);
        prompt.LaterButton.Press();
        ui.RunFor(0.5);

        Assert.Equal(2, later);
        Assert.False(prompt.SceneObject.ActiveSelf);
        Assert.False(prompt.LaterButton.Interactable);
    }

    [Fact]
    public void TrackingPrompt_Allow_StopsTheGlowAndWaitsForTheAnswerWithItsButtonsOff()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        var prompt = scene.Prompts.Tracking;
        scene.Overlays.Open(new IDFAAuthorizationOverlayParams(true, true));
        // Stops while the glow is partly faded, so that the full alpha checked later proves the
        // press reset it.
        ui.RunFor(0.45);
        var glow = prompt.SceneObject.GetComponentsInChildren<Engine.Ui.Elements.Image>().Single(i => i.SceneObject.Name == "Glow");
        Assert.InRange(glow.Alpha, 0f, 0.99f);

        prompt.AllowButton!.Press();
        ui.RunFor(1.0);

        Assert.Equal(1f, glow.Alpha);
        Assert.False(prompt.AllowButton.Interactable);
        Assert.False(prompt.LaterButton!.Interactable);
        // The prompt stays open with its buttons off, because the request has been made but no
        // answer has come.
        Assert.True(prompt.SceneObject.ActiveSelf);
        Assert.True(KesGmIDFAController.IDFAAuthorizationRequested);
    }

    [Fact]
    public void TrackingPrompt_RequestedWhileTheLoadingOverlayShows_OpensWhenItCloses()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        // Connects the controller to the overlays, and must come before the request below.
        CommonUiController.Initialize();
        scene.Overlays.Open(CommonContentTypes.LoadingOverlay);
        ui.RunFor(0.5);

        // Made while another overlay is showing, so the request has to wait. The two flags differ,
        // so mixing them up on the way to the prompt would be noticed.
        CommonUiController.OnIDFACustomUiAuthorizationInitiated(openedAtStart: true, isInitial: false);
        ui.RunFor(0.5);
        Assert.False(scene.Prompts.Tracking.SceneObject.ActiveSelf);

        // Closing the loading overlay is what lets the waiting request open, with its flags
        // intact.
        scene.Overlays.Close();
        ui.RunFor(0.5);
        Assert.True(scene.Prompts.Tracking.SceneObject.ActiveSelf);
        Assert.True(scene.Prompts.Tracking.Request!.OpenedAtStart);
        Assert.False(scene.Prompts.Tracking.Request.IsInitial);
    }

    [Fact]
    public void UpdateRequired_RegistersThePopup_AndItsButtonOpensTheStorePage()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        CommonUiController.Initialize();

        // The store address is built from this id, so it has to be set before the button is
        // pressed.
        KesGm.GameSettings.appStoreId = "1234567";
        CommonUiController.OnUpdateRequired();
        ui.RunFor(0.5);

        Assert.True(scene.Prompts.UpdateRequired.SceneObject.ActiveSelf);
        var button = scene.Prompts.UpdateRequired.SceneObject.GetComponentInChildren<KesButton>()!;
        button.Press();
        Assert.EndsWith("1234567", Application.LastOpenedUrl);
    }

    /// <summary>
    /// Only the web address may reach Application; the script link is a real hit in the text but
    /// must open nothing, hence the null.
    /// </summary>
    [Theory]
    [InlineData("https://dodgeball.example/terms", "https://dodgeball.example/terms")]
    [InlineData("javascript:alert(1)", null)]
    public void Consent_ATapOnALinkOpensItsWebAddress_AndNothingElse(string link, string? opened)
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        scene.Overlays.Open(PromptsBuilder.ConsentContentType);
        ui.RunFor(0.5);
        var text = scene.Prompts.Consent.LinkText!;
        text.Value = $"<link=\"{link}\">Terms of Service</link>";
        // Lays out the new text, so that the bounds and link areas read below belong to it.
        ui.Frame();
        var bounds = text.RectTransform.ScreenBounds;
        // Where the link's glyphs fall depends on the layout, so a 40 by 40 grid over the bounds
        // is searched. First throws if no point touches the link, so the test can't pass without a
        // real hit.
        var hit = Enumerable.Range(0, 40).SelectMany(y => Enumerable.Range(0, 40).Select(x =>
                new Vector2(bounds.X + bounds.Width * x / 40f, bounds.Y + bounds.Height * y / 40f)))
            .First(p => text.FindLinkAt(p) is not null);

        scene.Prompts.Consent.OnPointerClick(PointerAt(hit));
        // A tap outside the text must leave the last opened address unchanged.
        scene.Prompts.Consent.OnPointerClick(PointerAt(new Vector2(bounds.X - 50, bounds.Y - 50)));

        Assert.Equal(opened, Application.LastOpenedUrl);
    }

    [Fact]
    public void NoInternet_ClosesItselfWhenTheConnectionComesBack()
    {
        using var ui = new UiSceneFixture();
        var reachability = new Reachability { Current = NetworkReachability.NotReachable };
        // The replacement source is in place before Initialize, so the controller starts out
        // offline.
        InternetConnectionController.ReachabilitySource = reachability;
        InternetConnectionController.Initialize();
        var scene = ui.BuildScene();
        scene.Overlays.Open(CommonContentTypes.NoInternetOverlay);
        ui.RunFor(1.5);
        Assert.True(scene.Prompts.NoInternet.SceneObject.ActiveSelf);

        // Only the source changes here; the prompt has to notice during the frames that follow and
        // close itself.
        reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        ui.RunFor(1.5);

        Assert.False(scene.Prompts.NoInternet.SceneObject.ActiveSelf);
        Assert.Null(scene.Overlays.ActiveView);
    }

    /// <summary>
    /// Sets Position by reflection, which also works when the setter is not public.
    /// </summary>
    private static PointerEventData PointerAt(Vector2 position)
    {
        var data = new PointerEventData();
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Position))!.SetValue(data, position);
        return data;
    }

    /// <summary>
    /// Lets a test switch the connection state while the scene is running.
    /// </summary>
    private sealed class Reachability : IReachabilitySource
    {
        public NetworkReachability Current { get; set; }
    }
}
