using System.Collections;
using Engine.Routines;
using Engine.Ui;
using Kestrel.Navigation.Content;
using Kestrel.Runtime;

namespace Kestrel.Navigation.Popups;

/// <summary>Shows popups one at a time from a waiting list of open and restore requests.</summary>
/// <remarks>
/// <para>A registration joins the waiting list at the front (<see cref="NavigationType.Stack"/>) or the back
/// (<see cref="NavigationType.Queue"/>); one barred by the active panel's black list, or made while nothing may open,
/// joins at the front. The opener routine then opens the front entry when nothing blocks it: no popup showing, the
/// switch <see cref="ShouldOpenPopup"/> on, the front entry not barred by the active panel (unless it is
/// <see cref="PopupParams.ForceShow"/>), and the panel's own animations done (<see cref="IPanelAnimationsHandler"/>).
/// A barred entry parks the opener until the next panel starts opening.</para>
/// <para>Timing: the opener takes its first step one frame after it is started and evaluates once a frame, opening
/// at the end of a frame; a popup that closes lets the next one open one physics-step length (real time) later.
/// Every start of the opener replaces the running one. Main thread only.</para>
/// </remarks>
public class PopupManager : ContentManagerBase
{
    protected override string KindName => "a popup";

    protected override bool IsOwnKind(ContentBase view) => view is PopupView;

    /// <summary>Added to the canvas's drawing order for the popups' <see cref="PopupParams.SortingOrder"/>.</summary>
    public const int SortingOrderOffset = 5;

    private readonly StackQueue<ViewInfo> _waitStackQueue = new();
    private int _parentOrder;

    protected static new KesLog Log { get; } = new("PopupManager", DebugLevels.Info);

    /// <summary>Raised by every registration and restore request that is accepted.</summary>
    public event Action? IncomingPopupScreen;

    /// <summary>Raised when the opener finds nothing waiting and no popup showing.</summary>
    public event Action? AllPopupsClosed;

    /// <summary>Popups that want no darkening behind them (read by the backdrop).</summary>
    public List<string> PopupsWithTransparentBackground { get; set; } = new();

    /// <summary>Panel content type → the popups that panel bars.</summary>
    public PanelBlackListDictionary PanelBlackList { get; set; } = new();

    /// <summary>Content types that may not wait twice (nor wait while showing).</summary>
    public ListContainer NoDuplicateList { get; set; } = new();

    /// <summary>The opener switch; while off nothing opens.</summary>
    public bool ShouldOpenPopup { get; set; } = true;

    public PopupView? ActivePopupView => ActiveView as PopupView;

    /// <summary>The sorting order given to opening popups: the canvas's drawing order (read at start) + 5.</summary>
    public int CurrentOrder => _parentOrder + SortingOrderOffset;

    public bool IsQueueStackEmpty => _waitStackQueue.Count == 0;

    /// <summary>The waiting entries, front first.</summary>
    public IReadOnlyCollection<ViewInfo> WaitingEntries => _waitStackQueue.ToArray();

    public void Register(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Register(new PopupParams(contentType, navigationType, false));

    /// <summary>Adds an open request to the waiting list and starts the opener.</summary>
    public void Register(PopupParams popupToBeOpened)
    {
        ArgumentNullException.ThrowIfNull(popupToBeOpened);
        Log.Debug("REGISTER POPUP: " + popupToBeOpened);
        var info = ViewInfo.CreateOpenInfo(popupToBeOpened);
        var contentType = popupToBeOpened.ContentType;
        if (contentType is not null && NoDuplicateList.List.Contains(contentType) &&
            (CompareActiveContentType(contentType) || ExistsInQueue(contentType)))
        {
            Log.Error("Same content with type " + contentType + " exists in queue. Discarding...");
            return;
        }
        IncomingPopupScreen?.Invoke();
        if (IsBlacklisted(popupToBeOpened) || !ShouldOpen(false))
            popupToBeOpened.NavigationType = NavigationType.Stack;
        if (popupToBeOpened.NavigationType == NavigationType.Stack)
            _waitStackQueue.Push(info);
        else
            _waitStackQueue.Enqueue(info);
        StartOpener(false);
    }

    /// <summary>Puts a restore request for a popup opened before at the front of the waiting list and starts the opener.</summary>
    /// <returns>False (with an error line) for a popup never opened.</returns>
    /// <exception cref="KeyNotFoundException">The content type is not registered.</exception>
    public bool Restore(string contentType, object? restoreArgs)
    {
        var info = ViewInfo.CreateRestoreInfo(this, contentType, restoreArgs);
        if (info.Params is null)
        {
            Log.Error("ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!");
            return false;
        }
        Log.Debug("REGISTER POPUP FOR RESTORE: " + info.Params);
        IncomingPopupScreen?.Invoke();
        _waitStackQueue.Push(info);
        StartOpener(false);
        return true;
    }

    /// <summary>Whether the opener may open the front entry now.</summary>
    /// <param name="shouldRegisterForPanelOpen">Park the opener (until the next panel starts opening) when a black list bars it.</param>
    public bool ShouldOpen(bool shouldRegisterForPanelOpen)
    {
        var front = _waitStackQueue.PeekStack();
        if (ShouldOpenPopup && front is { Params.ForceShow: true })
            return true;
        if (ActivePopupView is not null && IsBlacklisted(ActiveParams as PopupParams))
        {
            if (shouldRegisterForPanelOpen)
                Park();
            return false;
        }
        if (front is null)
            return ShouldOpenPopup;
        var barred = IsBlacklisted(front.Params);
        if (shouldRegisterForPanelOpen && barred)
        {
            Park();
            return false;
        }
        return ShouldOpenPopup && !barred;
    }

    /// <summary>Opens at once, bypassing the waiting list and without checking for an active popup.</summary>
    public ContentBase? Open(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Open(new PopupParams(contentType, navigationType, false));

    /// <summary>Closes the active popup when it has <paramref name="contentType"/> (or when none is active).</summary>
    public void Close(string contentType)
    {
        if (ActiveView is null || CompareActiveContentType(contentType))
            Close();
        else
            Log.Warning("Popup is NOT active: " + contentType);
    }

    /// <summary>Raises <see cref="ContentManagerBase.Closing"/> and starts the active popup's closing animation.</summary>
    public override void Close()
    {
        Log.Debug("Closing...");
        base.Close();
        if (ActivePopupView is not { } active)
            return;
        Log.Warning("Closing active view...", "Close");
        active.ClosePopup();
    }

    public void CloseNow(string contentType)
    {
        if (ActiveView is null || CompareActiveContentType(contentType))
            CloseNow();
        else
            Log.Warning("Popup is NOT active: " + contentType);
    }

    /// <summary>Closes the active popup without animation; the manager is idle when it returns.</summary>
    public void CloseNow()
    {
        Log.Debug("Closing Now!");
        base.Close();
        if (ActivePopupView is not { } active)
            return;
        Log.Warning("Closing active view Now!", "Close");
        active.ClosePopupNow();
    }

    public void CloseButtonClicked()
    {
        if (ActivePopupView is not { } active)
        {
            Log.Error("ActivePopupView is NULL!");
            return;
        }
        active.CloseButtonClicked();
    }

    /// <summary>The registered view as a popup view (none for a view of another kind).</summary>
    /// <exception cref="KeyNotFoundException">The content type is not registered.</exception>
    public PopupView? GetPopupView(string contentType) => Definitions[contentType] as PopupView;

    /// <summary>Clears the waiting list.</summary>
    public void EmptyQueue() => _waitStackQueue.Clear();

    public bool ExistsInQueue(string contentType)
    {
        foreach (var info in _waitStackQueue)
        {
            if (info.Params?.ContentType == contentType)
                return true;
        }
        return false;
    }

    protected override void Start()
    {
        base.Start();
        _parentOrder = SceneObject.GetComponentInParent<Canvas>()?.EffectiveSortingOrder ?? 0;
    }

    /// <summary>The base notice, then the opener one physics-step length (real time) later.</summary>
    protected override void ContentClosed(bool isSuccess)
    {
        base.ContentClosed(isSuccess);
        CoroutineController.DoAfterFixedUpdate(() => StartOpener(false), null, true);
    }

    private bool IsBlacklisted(PopupParams? popupParams)
    {
        if (popupParams?.ContentType is not { } contentType || Nav.Panel?.ActivePanelView is not { } panel)
            return false;
        return panel.ContentType is { } panelType &&
               PanelBlackList.TryGetValue(panelType, out var barred) &&
               barred.List.Contains(contentType);
    }

    /// <summary>Stops the opener until the next panel starts opening.</summary>
    private void Park()
    {
        if (Nav.Panel is { } panels)
        {
            panels.Opening -= PanelOnOpened;
            panels.Opening += PanelOnOpened;
        }
        if (CoroutineController.IsCoroutineRunning(OpenFromQueue(false)))
            CoroutineController.StopCoroutine(OpenFromQueue(false));
    }

    private void PanelOnOpened(string contentType)
    {
        if (Nav.Panel is { } panels)
            panels.Opening -= PanelOnOpened;
        StartOpener(false);
    }

    private void OnAllPanelAnimationsFinished(bool isSkipped)
    {
        if (Nav.Panel?.ActivePanelView is not IPanelAnimationsHandler handler)
            return;
        handler.AllAnimationsFinished -= OnAllPanelAnimationsFinished;
        StartOpener(true);
    }

    private void StartOpener(bool skipAnimations)
    {
        // A manager destroyed with its scene must not go on opening its views from a late notice.
        if (!IsAlive)
            return;
        CoroutineController.StartCoroutine(OpenFromQueue(skipAnimations), true);
    }

    private IEnumerator OpenFromQueue(bool skipAnimations)
    {
        bool shouldOpen;
        do
        {
            if (!IsAlive)
                yield break;
            shouldOpen = ShouldOpen(true);
            yield return WaitForEndOfFrame.Instance;
        }
        while (!shouldOpen);

        if (!IsAlive || ActiveView is not null)
            yield break;
        if (!skipAnimations && Nav.Panel?.ActivePanelView is IPanelAnimationsHandler handler && !handler.IsAnimationsFinished())
        {
            handler.AllAnimationsFinished -= OnAllPanelAnimationsFinished;
            handler.AllAnimationsFinished += OnAllPanelAnimationsFinished;
            yield break;
        }
        if (_waitStackQueue.Pop() is { } info)
        {
            if (info.Restore)
                Restore(info);
            else
                Open(info.Params!);
        }
        else
        {
            AllPopupsClosed?.Invoke();
        }
    }

    private ContentBase? Open(PopupParams popupParams)
    {
        if (Initialize(popupParams) is not { } view)
            return null;
        popupParams.SortingOrder = CurrentOrder;
        var popup = (PopupView)view;
        return popup.OpenPopup(popupParams) ? view : null;
    }

    private ContentBase? Restore(ViewInfo info)
    {
        if (Initialize(info.Params) is not { } view)
            return null;
        info.Params!.SortingOrder = CurrentOrder;
        var popup = (PopupView)view;
        return popup.RestorePopup(info.RestoreArgs) ? view : null;
    }
}
