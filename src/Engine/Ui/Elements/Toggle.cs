using Engine.Ui.Events;

namespace Engine.Ui.Elements;

/// <summary>A button that holds an on/off state: a click flips it, its mark graphic shows while it is on.</summary>
/// <remarks>
/// <see cref="OnValueChanged"/> runs whenever <see cref="IsOn"/> changes, from a click or from code
/// (<see cref="SetIsOnWithoutNotify"/> changes it silently). In a <see cref="ToggleGroup"/> turning one toggle on turns
/// the others off, and a click on the toggle that is on does nothing unless the group allows switching off. The click
/// listeners of the button run after the state has changed. Main thread only.
/// </remarks>
public class Toggle : Button
{
    private bool _isOn;
    private Graphic? _mark;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on (a check mark, a knob, a highlight).</summary>
    public Graphic? Mark
    {
        get => _mark;
        set
        {
            _mark = value;
            ShowMark();
        }
    }

    /// <summary>The group this toggle belongs to, or none.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
                return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn)
                _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        if (!_isOn || _group is not { AllowSwitchOff: false })
            IsOn = !_isOn;
        base.OnPointerClick(eventData);
    }

    protected override void OnDestroy()
    {
        _group?.Remove(this);
        base.OnDestroy();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        ShowMark();
        if (value)
            _group?.NotifyOn(this);
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void ShowMark()
    {
        if (_mark is not null)
            _mark.Enabled = _isOn;
    }
}
