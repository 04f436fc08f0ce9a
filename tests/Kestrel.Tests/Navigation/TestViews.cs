using System.Collections;
using Kestrel.Navigation;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Panels;
using Kestrel.Navigation.Popups;

namespace Kestrel.Tests.Navigation;

// A manager maps every view class to one content type, so each registered view has a class of its own.

internal sealed class MainMenuPanelView : PanelView;

internal sealed class InGamePanelView : PanelView;

/// <summary>A panel whose own animations hold popups back until <see cref="Finish"/>.</summary>
internal sealed class AnimatedPanelView : PanelView, IPanelAnimationsHandler
{
    private bool _finished;

    public event Action<bool>? AllAnimationsFinished;

    public bool IsAnimationsFinished() => _finished;

    public void Finish()
    {
        _finished = true;
        AllAnimationsFinished?.Invoke(false);
    }
}

internal sealed class PopupViewA : PopupView;

internal sealed class PopupViewB : PopupView;

internal sealed class PopupViewC : PopupView;

internal sealed class TransparentPopupView : PopupView;

/// <summary>Remembers what its restores were given.</summary>
internal sealed class RestorablePopupView : PopupView
{
    public List<object?> Restores { get; } = new();

    protected override void Restore(object? info)
    {
        Restores.Add(info);
        base.Restore(info);
    }
}

/// <summary>An async popup whose content is ready only when the test says so.</summary>
internal sealed class SlowAsyncPopupView : AsyncPopupView
{
    public bool ContentReady { get; set; }

    public bool ConditionsMet { get; set; } = true;

    protected override bool CheckRequiredConditions(AsyncPopupParams? popupParams) => ConditionsMet;

    protected override IEnumerator InitializeContent()
    {
        while (!ContentReady)
            yield return null;
    }
}

internal sealed class LoadingOverlayView : OverlayView;

internal sealed class NoInternetOverlayView : OverlayView;
