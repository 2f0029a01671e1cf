namespace Freewheel.Engine;

/// <summary>An on/off switch; a click flips it.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;

    public UiEvent<bool> OnValueChanged { get; set; } = new();
    /// <summary>Shown while on (a check mark); activated and deactivated with the state when set.</summary>
    public Graphic? Graphic;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (Graphic.IsAlive()) Graphic!.Enabled = value;
        if (!notify) return;
        OnValueChanged.Owner = this;
        OnValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractive) return;
        IsOn = !IsOn;
    }

    protected internal override void OnStart()
    {
        if (Graphic.IsAlive()) Graphic!.Enabled = _isOn;
    }
}
