using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui.Elements;
using Kestrel.Navigation.Content;

namespace Kestrel.Navigation.Popups;

/// <summary>The base of every popup view: a dialog that pops in and out and may have a close button.</summary>
/// <remarks>
/// <para>Opening: the view activates, the close button is hidden, and the view scales to 1 over 0.3 s (ease out-back)
/// from the scale it has; then it reports opened and shows the close button. Closing: the close button is hidden,
/// the view scales to 0.3 over 0.2 s (ease in-back), deactivates and reports closed. Both run at normal (scaled)
/// tween speed. <see cref="ClosePopupNow"/> closes without animation.</para>
/// <para>A new animation, and a close without animation, first stop any animation of the view still running, so that
/// a late one can neither hide a reopened view nor report twice. Main thread only.</para>
/// </remarks>
public class PopupView : ContentBase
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

    /// <summary>Opens with <paramref name="popupParams"/> and plays the opening animation.</summary>
    /// <returns>Whether the popup opens; the manager then keeps it as the active view.</returns>
    public virtual bool OpenPopup(PopupParams popupParams)
    {
        Open(popupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Reopens with the parameters of the previous opening and hands <paramref name="info"/> to <see cref="Restore"/>.</summary>
    public virtual bool RestorePopup(object? info)
    {
        Restore(info);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    public virtual void ClosePopup() => Close();

    /// <summary>Closes without animation: hidden and reported closed within the call.</summary>
    public virtual void ClosePopupNow()
    {
        StopAnimations();
        SetCloseButtonVisibility(false);
        SceneObject.SetActive(false);
        OnClosed();
    }

    /// <summary>When the close button is set and shown: closes the popup through <see cref="Nav.Popup"/>.</summary>
    public virtual void CloseButtonClicked()
    {
        if (CloseButton is not null && CloseButton.SceneObject.ActiveSelf)
            Nav.Popup?.Close();
    }

    /// <summary>Drops the close callback of the current opening.</summary>
    public void CleanCloseCallback() => CloseCallback = null;

    /// <summary>Default: take the parameters and activate the view.</summary>
    protected virtual void Open(PopupParams popupParams)
    {
        Initialize(popupParams);
        InternalActivateContent();
    }

    /// <summary>Default: activate the view; the parameters of the previous opening stay.</summary>
    protected virtual void Restore(object? info) => InternalActivateContent();

    /// <summary>Hides the close button and plays the closing animation.</summary>
    protected override void Close()
    {
        SetCloseButtonVisibility(false);
        ClosingAnimation();
    }

    protected virtual void OpeningAnimation()
    {
        StopAnimations();
        Node.TweenScale(1f, OpeningDuration).SetEase(Ease.OutBack).OnComplete(() =>
        {
            OnOpened();
            SetCloseButtonVisibility(true);
        });
    }

    protected virtual void ClosingAnimation()
    {
        StopAnimations();
        Node.TweenScale(ClosedScale, ClosingDuration).SetEase(Ease.InBack).OnComplete(() =>
        {
            SceneObject.SetActive(false);
            OnClosed();
        });
    }

    /// <summary>Shows or hides the close button and its elements; the button's tap runs <see cref="CloseButtonClicked"/> while shown.</summary>
    protected void SetCloseButtonVisibility(bool willBeOpened) => _closeButton.SetVisibility(willBeOpened, CloseButtonClicked);

    private void StopAnimations() => Tweening.Kill(Node);
}
