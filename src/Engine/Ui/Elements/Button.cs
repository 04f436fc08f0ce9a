using Engine.Mathematics;
using Engine.Scenes;
using Engine.Ui.Events;

namespace Engine.Ui.Elements;

/// <summary>A clickable element: runs <see cref="OnClick"/> when pressed and released over it, and tints its target graphic by state.</summary>
/// <remarks>
/// The pointer handlers are public and virtual so a derived button can change the press behaviour (for example
/// click on release instead of on the event system's click). States: disabled when not interactable (its own flag,
/// a canvas group above, or the behaviour inactive); pressed while the pointer that went down on it is over it;
/// highlighted while the pointer is over it; normal otherwise. The tint fades over
/// <see cref="ColorBlock.FadeDuration"/> seconds of real time.
/// </remarks>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private Graphic? _targetGraphic;
    private SelectionState _shownState = SelectionState.Normal;
    private bool _hasShownState;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private float _fadeDuration;

    /// <summary>Whether the button reacts to the pointer; a plain settable flag.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; by default the graphic on the button's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set
        {
            if (ReferenceEquals(_targetGraphic, value))
                return;
            _targetGraphic?.TintColor = Color.White;
            _targetGraphic = value;
            _hasShownState = false;
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public UiEvent OnClick { get; } = new();

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside)
                return SelectionState.Pressed;
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable, active and enabled, and no canvas group above forbids interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    /// <summary>Runs the click listeners when the button is interactable, as a click does.</summary>
    public void Press()
    {
        if (IsInteractable())
            OnClick.Invoke();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        IsPointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    protected override void OnEnable()
    {
        _hasShownState = false;
        RefreshState();
    }

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        _hasShownState = false;
        _fadeDuration = 0f;
        _targetGraphic?.TintColor = Color.White;
    }

    protected override void Update()
    {
        // Interactable and canvas groups change without notice: the state is re-read every frame.
        RefreshState();
        if (_fadeDuration <= 0f || TargetGraphic is not { } graphic)
            return;
        _fadeElapsed += SceneObject.Scene.Host.Time.UnscaledDeltaTime;
        var t = _fadeElapsed / _fadeDuration;
        graphic.TintColor = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f)
            _fadeDuration = 0f;
    }

    private void RefreshState()
    {
        if (!IsActiveAndEnabled)
            return;
        var state = CurrentState;
        var graphic = TargetGraphic;
        if ((_hasShownState && state == _shownState) || graphic is null)
            return;
        var target = Colors.For(state);
        var instant = !_hasShownState || Colors.FadeDuration <= 0f;
        _shownState = state;
        _hasShownState = true;
        if (instant)
        {
            _fadeDuration = 0f;
            graphic.TintColor = target;
            return;
        }
        _fadeFrom = graphic.TintColor;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = Colors.FadeDuration;
    }
}
