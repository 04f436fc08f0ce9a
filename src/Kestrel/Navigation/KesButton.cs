using System.Numerics;
using Engine.Tweens;
using Engine.Ui.Elements;
using Engine.Ui.Events;

namespace Kestrel.Navigation;

/// <summary>A button with press feedback that clicks exactly when the pointer is released over it.</summary>
/// <remarks>
/// Pointer down on an interactable button presses it and scales it to 0.9 over 0.2 s; leaving it (pointer exit)
/// releases it without a click; pointer up while pressed and over it clicks (the listeners run), then releases.
/// Releasing scales back to 1 over 0.2 s; hiding the button resets it to scale 1 at once. The event system's own click is ignored, so a press, slide off and release
/// never clicks and a press and release over the button clicks once. Main thread only.
/// </remarks>
public class KesButton : Button
{
    public const float PressedScale = 0.9f;
    public const float ScaleDuration = 0.2f;

    private bool isTargeted;
    private bool isPressed;
    private Tween? _scaleTween;

    /// <summary>The pointer is over the button.</summary>
    public bool IsTargeted => isTargeted;

    /// <summary>The button is held down.</summary>
    public bool IsPressed => isPressed;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        base.OnPointerDown(eventData);
        isPressed = true;
        ScaleTo(PressedScale);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        isTargeted = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        isTargeted = false;
        Release();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (isPressed && isTargeted)
            Press();
        Release();
    }

    /// <summary>Ignored: the click comes from <see cref="OnPointerUp"/>.</summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        isPressed = false;
        isTargeted = false;
        // Hidden while held (a screen closing under the finger): the release never comes, so it would come back pressed.
        _scaleTween?.Kill();
        _scaleTween = null;
        Node.LocalScale = Vector3.One;
    }

    private void Release()
    {
        isPressed = false;
        ScaleTo(1f);
    }

    private void ScaleTo(float scale)
    {
        _scaleTween?.Kill();
        _scaleTween = Node.TweenScale(scale, ScaleDuration);
    }
}
