/*
 * Reports clicks on one tile and shows whether it is selected. After Bind, Initialize records the
 * highlight's resting colour and routes button clicks to ButtonPressed; the tile does not select
 * itself, so a subscriber must call Onselect or OnDeselect in response.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui;
using Engine.Ui.Elements;

namespace Game.Ui;

/// <summary>One tile of the skin shop: a button and a selection highlight that pulses while selected.</summary>
public sealed class SkinShopElement : Behaviour
{
    internal Button? _button;
    internal Image? _indicator;
    private Color _defaultIndicatorColor = Color.White;

    public event Action<SkinShopElement>? ButtonPressed;

    public bool IsIndicatorShown => _indicator?.SceneObject.ActiveSelf ?? false;

    public Image? Indicator => _indicator;

    public Button? Button => _button;

    public void Bind(Button button, Image indicator)
    {
        _button = button;
        _indicator = indicator;
    }

    public void Initialize()
    {
        // Must be read before a pulse changes the alpha; read halfway through one, the faded
        // colour would become the colour that later resets restore.
        if (_indicator is not null)
            _defaultIndicatorColor = _indicator.Color;
        SetButtonAction(OnClick);
        ResetIndicatorColor();
    }

    public void SetButtonAction(Action action) => _button?.OnClick.AddListener(action);

    /// <summary>
    /// Clears all listeners on the button, including any added by other code.
    /// </summary>
    public void RemoveAction() => _button?.OnClick.RemoveAllListeners();

    public void Dispose()
    {
        RemoveAction();
        if (_indicator is not null)
            Tweening.Kill(_indicator);
    }

    public void OnClick() => ButtonPressed?.Invoke(this);

    public void Onselect()
    {
        ToggleIndicator(true);
        PlaySelectAnimation();
    }

    public void OnDeselect()
    {
        ToggleIndicator(false);
        ResetIndicatorColor();
    }

    /// <summary>
    /// Alpha moves to 0.5 in one second and back in the next; -1 repeats this without end, so
    /// Dispose has to kill the tween.
    /// </summary>
    public void PlaySelectAnimation() =>
        _indicator?.TweenAlpha(0.5f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    public void ResetIndicatorColor()
    {
        if (_indicator is not null)
            _indicator.Color = _defaultIndicatorColor;
    }

    public void ToggleIndicator(bool toggle) => _indicator?.SceneObject.SetActive(toggle);
}
