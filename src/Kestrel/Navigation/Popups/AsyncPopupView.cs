using System.Collections;
using Engine.Hosting;
using Engine.Routines;
using Kestrel.Navigation.Overlays;
using Kestrel.Runtime;

namespace Kestrel.Navigation.Popups;

/// <summary>A popup that loads its content first, behind a loading overlay, and gives up after a wait time.</summary>
/// <remarks>
/// <para>Life: opened → inactive behind the loading overlay while <see cref="InitializeContent"/> runs → content
/// ready → overlay closed → opening animation → open; or → deadline passed (tested every 0.1 s of real time
/// against the host's wall clock) → overlay closed → closing animation → closed.</para>
/// <para>The content routine and the wait timer run through the keyed scheduler under keys generated from their
/// routine names, without override: while one async popup's routines are registered, a second one's are refused.
/// Stopping them stops only this popup's own routines. Main thread only.</para>
/// </remarks>
public class AsyncPopupView : PopupView
{
    /// <summary>Real seconds between two tests of the deadline.</summary>
    public const float DeadlineCheckInterval = 0.1f;

    private static readonly KesLog _log = new("AsyncPopupView", DebugLevels.Info);

    private IEnumerator? _contentRoutine;
    private IEnumerator? _timerRoutine;
    private bool _contentInitialized;
    private bool _popupOpened;
    private bool _showsLoadingOverlay;
    private DateTime _toBeClosedAt;

    /// <summary>The parameters of the current opening.</summary>
    public AsyncPopupParams? PopupParams { get; private set; }

    /// <summary>The content routine has finished.</summary>
    public bool IsContentInitialized => _contentInitialized;

    /// <summary>The opening animation has finished.</summary>
    public bool IsPopupOpened => _popupOpened;

    /// <summary>Starts loading the content behind the loading overlay; the view stays inactive until the content is ready.</summary>
    /// <returns>False when <see cref="CheckRequiredConditions"/> refuses; the popup then closes.</returns>
    public override bool OpenPopup(PopupParams popupParams)
    {
        _contentInitialized = false;
        _popupOpened = false;
        _showsLoadingOverlay = false;
        var asyncParams = popupParams as AsyncPopupParams;
        PopupParams = asyncParams ?? new AsyncPopupParams(popupParams, -1);
        Initialize(PopupParams);
        if (!CheckRequiredConditions(asyncParams))
        {
            Close();
            return false;
        }
        if (PopupParams.ShowLoadingOverlay && Nav.Overlay is { } overlays)
        {
            overlays.Open(new OverlayParams(PopupParams.LoadingOverlayContentType, false, false, false));
            _showsLoadingOverlay = true;
        }
        _toBeClosedAt = PopupParams.WaitTimeInSeconds == -1
            ? DateTime.MaxValue
            : EngineHost.Current.WallClock.UtcNow.AddSeconds(PopupParams.WaitTimeInSeconds);
        _timerRoutine = WaitTimer();
        _contentRoutine = InitializeContent();
        CoroutineController.StartCoroutine(_timerRoutine, false);
        CoroutineController.StartCoroutine(_contentRoutine, false, OnContentFinished);
        return true;
    }

    /// <summary>Closes; when the content has not finished, its routines stop and the loading overlay this popup put up closes.</summary>
    public override void ClosePopup()
    {
        DropLoading();
        Close();
        _contentInitialized = false;
    }

    /// <summary>Closes without animation, cleaning up as <see cref="ClosePopup"/> does: the routines stop, the loading overlay
    /// this popup put up closes, and a popup whose content was ready but still waiting for that overlay never shows.</summary>
    public override void ClosePopupNow()
    {
        DropLoading();
        _contentInitialized = false;
        base.ClosePopupNow();
    }

    public override void OnOpened()
    {
        base.OnOpened();
        _popupOpened = true;
    }

    /// <summary>Only once the opening animation has finished.</summary>
    public override void CloseButtonClicked()
    {
        if (_popupOpened)
            base.CloseButtonClicked();
    }

    /// <summary>Whether the popup may open with these parameters (none when plain parameters were wrapped).</summary>
    protected virtual bool CheckRequiredConditions(AsyncPopupParams? popupParams) => true;

    /// <summary>Loads the content; the popup opens when this routine has finished. Default: one frame.</summary>
    protected virtual IEnumerator InitializeContent()
    {
        yield return null;
    }

    private IEnumerator WaitTimer()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(DeadlineCheckInterval);
            if (EngineHost.Current.WallClock.UtcNow > _toBeClosedAt)
            {
                _log.Info("Waiting timer has finished. Closing popup!");
                ClosePopup();
                yield break;
            }
        }
    }

    private void OnContentFinished(bool stopped)
    {
        if (stopped)
            return;
        StopOwn(ref _timerRoutine);
        _contentRoutine = null;
        _contentInitialized = true;
        var overlays = Nav.Overlay;
        if (!PopupParams!.ShowLoadingOverlay || overlays?.ActiveView is null)
        {
            OnLoadingPopupClosed(PopupParams.LoadingOverlayContentType);
            return;
        }
        overlays.Closed += OnLoadingPopupClosed;
        overlays.Close();
    }

    private void OnLoadingPopupClosed(string contentType)
    {
        if (PopupParams is null || contentType != PopupParams.LoadingOverlayContentType)
            return;
        _showsLoadingOverlay = false;
        if (Nav.Overlay is { } overlays)
            overlays.Closed -= OnLoadingPopupClosed;
        if (!_contentInitialized)
            return;
        Open(PopupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
    }

    private void DropLoading()
    {
        if (_contentInitialized)
            return;
        StopOwn(ref _timerRoutine);
        StopOwn(ref _contentRoutine);
        CloseOwnLoadingOverlay();
    }

    /// <summary>Closes the active overlay only when it is the loading overlay this popup opened.</summary>
    private void CloseOwnLoadingOverlay()
    {
        if (!_showsLoadingOverlay)
            return;
        _showsLoadingOverlay = false;
        if (Nav.Overlay is { } overlays && overlays.CompareActiveContentType(PopupParams?.LoadingOverlayContentType))
            overlays.Close();
    }

    /// <summary>Stops <paramref name="routine"/> when the scheduler runs this very routine (not another popup's under the same key).</summary>
    private static void StopOwn(ref IEnumerator? routine)
    {
        var own = routine;
        routine = null;
        if (own is null)
            return;
        foreach (var (key, kesCoroutine) in CoroutineController.Coroutines)
        {
            if (ReferenceEquals(kesCoroutine.Routine, own))
            {
                CoroutineController.StopCoroutine(key);
                return;
            }
        }
    }
}
