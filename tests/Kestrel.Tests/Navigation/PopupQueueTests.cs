/*
 * Drives the popup manager through a simulated scene and checks when, in which order and whether
 * registered popups open. Register only puts an entry in the waiting list; an opener coroutine
 * later takes the front entry, once the switch, the panel's black list and the panel's animations
 * allow it. Closing the active popup gives the opener its next turn. The tests therefore register
 * first, run frames or seconds, and then read the active view, the waiting list, the raised events
 * and the log lines.
 */
using Engine.Hosting;
using Engine.Logging;
using Kestrel.Navigation;
using Kestrel.Navigation.Popups;
using Kestrel.Runtime;

namespace Kestrel.Tests.Navigation;

/// <summary>
/// The coroutine registry these tests inspect is static, and xUnit runs the classes of one
/// collection one after another, so they can't see each other's routines.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PopupQueueTests
{
    [Fact]
    public void FirstRegistration_OpensOneFrameLaterAtTheEndOfTheFrame_AndTheNextOneAPhysicsStepAfterTheClose()
    {
        using var scene = new NavigationScene();
        var openings = new List<(string Type, long Frame, FramePhase Phase, double Time)>();
        scene.Popups.Opening += t => openings.Add((t, scene.Host.Time.FrameCount, scene.Host.Phase, scene.RealTime));
        double closedAt = -1;
        scene.Popups.Closed += _ => closedAt = scene.RealTime;
        // Taken before registering, so that the opening can be pinned to exactly the next frame.
        var frame = scene.Host.Time.FrameCount;

        scene.Popups.Register(NavigationScene.PopupA, NavigationType.Queue);
        scene.Popups.Register(NavigationScene.PopupB, NavigationType.Queue);
        // Register returns before anything opens; callers can't expect an active view straight
        // after it.
        Assert.Null(scene.Popups.ActiveView);
        scene.Frame();

        Assert.Equal((NavigationScene.PopupA, frame + 1, FramePhase.EndOfFrame), (openings[0].Type, openings[0].Frame, openings[0].Phase));
        Assert.Same(scene.PopupAView, scene.Popups.ActivePopupView);
        scene.RunFor(0.5);
        // PopupB stays in the list for as long as PopupA is showing, however many frames pass.
        Assert.Single(openings);

        scene.Popups.CloseNow();
        Assert.True(scene.RunUntil(() => openings.Count == 2, 1));
        Assert.Equal(NavigationScene.PopupB, openings[1].Type);
        Assert.Equal(FramePhase.EndOfFrame, openings[1].Phase);
        // The gap is at least one fixed time step; three frames of slack are allowed on top
        // because the opener only moves on at frame boundaries.
        Assert.InRange(openings[1].Time - closedAt, scene.Host.Time.FixedDeltaTime, scene.Host.Time.FixedDeltaTime + 3 * NavigationScene.Frame60);
    }

    /// <summary>
    /// Script: "Xq" registers popup X with queue navigation, "Xs" with stack navigation, "&gt;" runs frames until a
    /// popup shows. Every popup closes (animated) as soon as it has opened.
    /// </summary>
    [Theory]
    [InlineData("Aq Bq Cq", "A B C")]
    [InlineData("Aq Bq Cs", "C A B")]
    [InlineData("Aq > Bq Cs", "A C B")]
    [InlineData("As > Bs Cs", "A C B")]
    [InlineData("As > Bq Cq", "A B C")]
    public void WaitingList_OpensInStackAndQueueOrder(string script, string expected)
    {
        using var scene = new NavigationScene();
        var opened = new List<string>();
        scene.Popups.Opened += t => opened.Add(t);
        // Closing from inside the Opened handler keeps the chain going, so the recorded order is
        // the order in which the opener took the entries.
        scene.Popups.Opened += _ => scene.Popups.Close();

        foreach (var step in script.Split(' '))
        {
            if (step == ">")
            {
                // Stops as soon as the popup is active, which is while it is still scaling up. The
                // registrations that follow therefore join the list behind a showing popup and
                // can't overtake it.
                Assert.True(scene.RunUntil(() => scene.Popups.ActiveView is not null, 1));
                continue;
            }
            // Stack puts the entry at the front and queue at the back. "Aq Bq Cs" runs no frame in
            // between, so the list goes A, then A B, then C A B, and C opens first. In "As > Bs
            // Cs" A is already out of the list, B is pushed, C is pushed before it, and the result
            // is A C B.
            var navigation = step[1] == 's' ? NavigationType.Stack : NavigationType.Queue;
            scene.Popups.Register("Popup" + step[0], navigation);
        }
        scene.RunFor(5);

        Assert.Equal(expected.Split(' ').Select(x => "Popup" + x), opened);
        Assert.True(scene.Popups.IsQueueStackEmpty);
        Assert.Null(scene.Popups.ActiveView);
    }

    [Fact]
    public void AllPopupsClosed_IsRaisedWhenTheOpenerFindsNothingWaiting()
    {
        using var scene = new NavigationScene();
        var allClosed = 0;
        scene.Popups.AllPopupsClosed += () => allClosed++;
        scene.Popups.Register(NavigationScene.PopupA, NavigationType.Queue);
        scene.Popups.Register(NavigationScene.PopupB, NavigationType.Queue);
        scene.Frame();

        scene.Popups.CloseNow();
        scene.RunFor(0.3);
        // PopupB was still waiting when PopupA closed, so the opener found work and raised
        // nothing.
        Assert.Equal(0, allClosed);
        scene.Popups.CloseNow();
        scene.RunFor(0.3);

        Assert.Equal(1, allClosed);
    }

    [Fact]
    public void BarredPopup_JoinsAtTheFront_ParksTheOpener_AndOpensWhenTheNextPanelStartsOpening()
    {
        using var scene = new NavigationScene();
        // Bars PopupB for as long as the InGame panel is the active one; the entry may still be
        // registered.
        scene.Popups.PanelBlackList.Add(NavigationScene.InGame, new ListContainer(NavigationScene.PopupB));
        scene.Panels.Open(NavigationScene.InGame);
        var parameters = new PopupParams(NavigationScene.PopupB, NavigationType.Queue);

        scene.Popups.Register(parameters);
        scene.RunFor(0.5);

        // Register changes the caller's own parameter object: it was created with Queue and now
        // says Stack, which is what put it at the front.
        Assert.Equal(NavigationType.Stack, parameters.NavigationType);
        Assert.Null(scene.Popups.ActiveView);
        // A barred entry leaves no polling coroutine behind. Something else has to restart the
        // opener, and here that is the panel change below.
        Assert.DoesNotContain(CoroutineController.Coroutines.Keys, k => k.Contains("OpenFromQueue", StringComparison.Ordinal));

        scene.Panels.ChangePanel(NavigationScene.MainMenu);
        Assert.True(scene.RunUntil(() => scene.Popups.ActiveView is not null, 1));
        Assert.Same(scene.PopupBView, scene.Popups.ActivePopupView);
        Assert.Same(scene.MainMenuView, scene.Panels.ActivePanelView);
    }

    [Fact]
    public void RegistrationBehindABarredFrontEntry_IsPushedInFrontAndOpensFirst()
    {
        using var scene = new NavigationScene();
        scene.Popups.PanelBlackList.Add(NavigationScene.InGame, new ListContainer(NavigationScene.PopupB));
        scene.Panels.Open(NavigationScene.InGame);
        var opened = new List<string>();
        scene.Popups.Opening += opened.Add;
        scene.Popups.Register(NavigationScene.PopupB, NavigationType.Queue);
        // PopupA is not barred itself. Queued at the back it would be stuck behind PopupB, so
        // Register turns it into a stack entry and pushes it in front.
        var parameters = new PopupParams(NavigationScene.PopupA, NavigationType.Queue);

        scene.Popups.Register(parameters);
        scene.RunFor(0.3);
        scene.Popups.CloseNow();
        scene.RunFor(0.5);

        Assert.Equal(NavigationType.Stack, parameters.NavigationType);
        // After PopupA closed, PopupB came to the front again but the panel was unchanged, so it
        // had to keep waiting.
        Assert.Equal([NavigationScene.PopupA], opened);
        Assert.True(scene.Popups.ExistsInQueue(NavigationScene.PopupB));

        scene.Panels.ChangePanel(NavigationScene.MainMenu);
        scene.RunFor(0.3);
        Assert.Equal([NavigationScene.PopupA, NavigationScene.PopupB], opened);
    }

    [Fact]
    public void ForceShow_OpensDespiteTheBlackList()
    {
        using var scene = new NavigationScene();
        scene.Popups.PanelBlackList.Add(NavigationScene.InGame, new ListContainer(NavigationScene.PopupB));
        scene.Panels.Open(NavigationScene.InGame);

        // Panel and black list are set up as in the parking test; the force flag alone makes the
        // difference.
        scene.Popups.Register(new PopupParams(NavigationScene.PopupB, NavigationType.Queue, forceShow: true));
        scene.Frame();

        Assert.Same(scene.PopupBView, scene.Popups.ActivePopupView);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpenerSwitchOff_HoldsEveryPopup_ForcedOnesToo_UntilSwitchedOn(bool forceShow)
    {
        using var scene = new NavigationScene();
        scene.Popups.ShouldOpenPopup = false;

        scene.Popups.Register(new PopupParams(NavigationScene.PopupA, NavigationType.Queue, forceShow));
        scene.RunFor(1);
        Assert.Null(scene.Popups.ActiveView);
        // Unlike a black-listed entry, which ends the opener, the switch leaves it running and
        // testing, so turning the switch on is enough and no panel change is needed.
        Assert.Contains(CoroutineController.Coroutines.Keys, k => k.Contains("OpenFromQueue", StringComparison.Ordinal));

        // Tested at the end of every frame, and opened at the end of the frame after the test that passed.
        scene.Popups.ShouldOpenPopup = true;
        scene.Frames(2);
        Assert.Same(scene.PopupAView, scene.Popups.ActivePopupView);
    }

    [Fact]
    public void PanelAnimations_HoldThePopupUntilTheyAreFinished()
    {
        using var scene = new NavigationScene();
        // This panel reports unfinished animations until Finish is called, so the opener has to
        // wait although nothing bars the popup.
        scene.Panels.Open(NavigationScene.Animated);

        scene.Popups.Register(NavigationScene.PopupA);
        scene.RunFor(0.5);
        Assert.Null(scene.Popups.ActiveView);

        // Finish also raises the panel's event, and one more frame is then enough for the popup to
        // show.
        scene.AnimatedView.Finish();
        scene.Frame();
        Assert.Same(scene.PopupAView, scene.Popups.ActivePopupView);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoDuplicateType_RegisteredAgainWhileWaitingOrShowing_IsDiscarded(bool showing)
    {
        using var scene = new NavigationScene();
        scene.Popups.NoDuplicateList = new ListContainer(NavigationScene.PopupA);
        // With the switch off the first entry stays in the list; with it on, the frame below moves
        // it to the active view. The duplicate check has to cover both places.
        if (!showing)
            scene.Popups.ShouldOpenPopup = false;
        var incoming = 0;
        scene.Popups.IncomingPopupScreen += () => incoming++;
        scene.Popups.Register(NavigationScene.PopupA);
        scene.Frame();

        scene.Popups.Register(NavigationScene.PopupA);

        // The event came from the first registration only; a discarded duplicate must not announce
        // itself.
        Assert.Equal(1, incoming);
        // When showing, the list is empty because the first entry has left it and the second was
        // never added.
        Assert.Equal(showing ? 0 : 1, scene.Popups.WaitingEntries.Count);
        Assert.Equal(["[PopupManager] : Same content with type PopupA exists in queue. Discarding..."],
            scene.Lines(LogLevel.Error, "PopupManager"));
    }

    [Fact]
    public void TypeNotInTheNoDuplicateList_MayWaitTwice()
    {
        using var scene = new NavigationScene();
        scene.Popups.ShouldOpenPopup = false;

        scene.Popups.Register(NavigationScene.PopupA);
        scene.Popups.Register(NavigationScene.PopupA);

        Assert.Equal(2, scene.Popups.WaitingEntries.Count);
    }

    [Fact]
    public void Restore_ReopensFirstWithThePreviousParameters_AndHandsOverTheArgument()
    {
        using var scene = new NavigationScene();
        var parameters = new PopupParams(NavigationScene.Restorable);
        scene.Popups.Register(parameters);
        scene.Frame();
        // The popup has to be opened once before this point, because Restore works from the
        // parameters of an earlier opening.
        scene.Popups.CloseNow();
        scene.Popups.ShouldOpenPopup = false;
        // Pushed to the front before the restore, so the test shows that a restored popup goes
        // ahead even of a stack entry.
        scene.Popups.Register(NavigationScene.PopupA, NavigationType.Stack);

        Assert.True(scene.Popups.Restore(NavigationScene.Restorable, "level 3"));
        scene.Popups.ShouldOpenPopup = true;
        scene.Frame();

        Assert.Same(scene.RestorableView, scene.Popups.ActivePopupView);
        // It is the same instance, not an equal one, so anything set on the earlier parameters is
        // still there after a restore.
        Assert.Same(parameters, scene.RestorableView.Params);
        Assert.Same(parameters, scene.Popups.ActiveParams);
        Assert.Equal(["level 3"], scene.RestorableView.Restores);
        Assert.True(scene.Popups.ExistsInQueue(NavigationScene.PopupA));
    }

    [Fact]
    public void Restore_OfAPopupNeverOpened_IsRefused()
    {
        using var scene = new NavigationScene();

        // Without an earlier opening there are no parameters to reuse, so the call returns false
        // and adds nothing to the list.
        Assert.False(scene.Popups.Restore(NavigationScene.Restorable, null));

        Assert.True(scene.Popups.IsQueueStackEmpty);
        Assert.Equal(["[PopupManager] : ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!"],
            scene.Lines(LogLevel.Error, "PopupManager"));
    }

    [Fact]
    public void OpenedPopup_GetsTheCanvasOrderPlusFive()
    {
        using var scene = new NavigationScene();
        scene.Frame();
        var parameters = new PopupParams(NavigationScene.PopupA);

        scene.Popups.Register(parameters);
        scene.Frame();

        // Opening writes the order into the parameter object that the caller passed in.
        Assert.Equal(NavigationScene.CanvasOrder + 5, parameters.SortingOrder);
    }

    [Fact]
    public void UnregisteredType_IsDroppedWhenItsTurnComes()
    {
        using var scene = new NavigationScene();
        // Register accepts a type without a definition; the lookup happens only when the opener
        // reaches the entry.
        scene.Popups.Register("ShopPopup", NavigationType.Queue);
        scene.Popups.Register(NavigationScene.PopupA, NavigationType.Queue);

        scene.Frame();
        Assert.Null(scene.Popups.ActiveView);
        Assert.Contains("[ContentManagerBase] : Content Definition could NOT be found!", scene.Lines(LogLevel.Error, "ContentManagerBase"));
        // The failed entry uses up its turn: PopupA is still waiting at the end of that frame
        // rather than opened in its place.
        Assert.True(scene.Popups.ExistsInQueue(NavigationScene.PopupA));
    }

    [Fact]
    public void CloseOfAnotherType_AndCloseButtonWithoutPopup_OnlyLog()
    {
        using var scene = new NavigationScene();
        scene.Popups.Register(NavigationScene.PopupA);
        scene.Frame();

        scene.Popups.Close(NavigationScene.PopupB);
        scene.Popups.CloseNow(NavigationScene.PopupB);
        // Long enough for a closing animation to finish, had one of the two calls started it by
        // mistake.
        scene.RunFor(0.5);
        Assert.Same(scene.PopupAView, scene.Popups.ActivePopupView);
        scene.Popups.CloseNow(NavigationScene.PopupA);
        scene.Popups.CloseButtonClicked();

        Assert.Null(scene.Popups.ActiveView);
        // The first two warnings come from the calls that named PopupB, the third from the close
        // that worked. The button click without a popup writes an error instead, checked below.
        Assert.Equal(
        [
            "[PopupManager] : Popup is NOT active: PopupB",
            "[PopupManager] : Popup is NOT active: PopupB",
            "[PopupManager] [Close]: Closing active view Now!",
        ], scene.Lines(LogLevel.Warning, "PopupManager"));
        Assert.Equal(["[PopupManager] : ActivePopupView is NULL!"], scene.Lines(LogLevel.Error, "PopupManager"));
    }

    [Fact]
    public void DestroyedManager_StopsItsWaitingOpener()
    {
        using var scene = new NavigationScene();
        scene.Popups.ShouldOpenPopup = false;
        scene.Popups.Register(NavigationScene.PopupA);
        // Gives the opener time to start and settle into its wait, so there is a live routine to
        // stop.
        scene.Frames(2);

        Engine.Scenes.SceneObject.Destroy(scene.Popups.SceneObject);
        scene.Frames(3);

        // Keyed routines run on a worker object of their own, so they don't end merely because the
        // manager's object does; the manager has to stop its opener itself.
        Assert.DoesNotContain(CoroutineController.Coroutines.Keys, k => k.Contains("OpenFromQueue", StringComparison.Ordinal));
    }
}
