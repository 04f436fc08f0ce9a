using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui.Elements;
using Kestrel.Navigation.Content;
using System.Numerics;

namespace Kestrel.Navigation.Overlays;

/// <summary>The base of every overlay view: a screen above everything that pops in and out and may have a close button.</summary>
/// <remarks>
/// <para>Opening with animation: the view starts at scale 0.3 and scales to 1 over 0.3 s (ease out-back), then reports
/// opened and shows the close button; without animation it opens at scale 1 and reports within the call. Closing
/// with animation: it scales to 0.3 over 0.2 s (ease in-back), then deactivates and reports closed; without
/// animation both happen within the call. Tweens run at normal (scaled) speed.</para>
/// <para>A new animation, and a close without animation, first stop any animation of the view still running.
/// Main thread only.</para>
/// </remarks>
public class OverlayView : ContentBase
{
    public const float OpeningDuration = 0.3f;
    public const float ClosingDuration = 0.2f;
    public const float ClosedScale = 0.3f;

    private readonly CloseButtonBinding _closeButton = new();

    /// <summary>The close button, or none.</summary>
    public Button? CloseButton
    {
        get => _closeButton.Button;
        set => _closeButton.Button = value;
    }

    /// <summary>Objects shown and hidden together with the close button.</summary>
    public List<SceneObject> CloseButtonElements => _closeButton.Elements;

    /// <summary>The parameters of the current opening.</summary>
    public OverlayParams? OverlayParams { get; private set; }

    public void OpenOverlay(OverlayParams overlayParams)
    {
        ArgumentNullException.ThrowIfNull(overlayParams);
        OverlayParams = overlayParams;
        Open(overlayParams);
        SetCloseButtonVisibility(false);
        Tweening.Kill(Node);
        Node.LocalScale = Vector3.One;
        if (!overlayParams.AnimationEnabled)
        {
            OnOpened();
            SetCloseButtonVisibility(true);
            return;
        }
        Node.LocalScale = new Vector3(ClosedScale);
        Node.TweenScale(1f, OpeningDuration).SetEase(Ease.OutBack).OnComplete(() =>
        {
            OnOpened();
            SetCloseButtonVisibility(true);
        });
    }

    public void CloseOverlay() => Close();

    /// <summary>When the close button is set and shown: closes the overlay through <see cref="Nav.Overlay"/>.</summary>
    public virtual void CloseButtonClicked()
    {
        if (CloseButton is not null && CloseButton.SceneObject.ActiveSelf)
            Nav.Overlay?.Close();
    }

    /// <summary>Default: take the parameters and activate the view.</summary>
    protected virtual void Open(OverlayParams overlayParams)
    {
        Initialize(overlayParams);
        InternalActivateContent();
    }

    protected override void Close()
    {
        SetCloseButtonVisibility(false);
        Tweening.Kill(Node);
        if (OverlayParams is not { AnimationEnabled: true })
        {
            SceneObject.SetActive(false);
            OnClosed();
            return;
        }
        Node.TweenScale(ClosedScale, ClosingDuration).SetEase(Ease.InBack).OnComplete(() =>
        {
            SceneObject.SetActive(false);
            OnClosed();
        });
    }

    /// <summary>Shows or hides the close button and its elements; the button's tap runs <see cref="CloseButtonClicked"/> while shown.</summary>
    protected virtual void SetCloseButtonVisibility(bool willBeOpened) => _closeButton.SetVisibility(willBeOpened, CloseButtonClicked);
}
