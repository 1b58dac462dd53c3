namespace Shoal.Engine;

/// <summary>An on/off control: a click flips <see cref="IsOn"/> while interactable. <see cref="Graphic"/> (the check mark) is enabled only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Serialized] private bool _isOn;
    [Serialized] private Graphic? _graphic;
    [Serialized] private UiEvent<bool> _onValueChanged = new();

    /// <summary>Setting a different value updates the check mark, then raises <see cref="OnValueChanged"/> with it.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            _onValueChanged.Invoke(value);
        }
    }

    /// <summary>The check mark, shown while on; keep it apart from the toggle's <see cref="Selectable.TargetGraphic"/>.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    public UiEvent<bool> OnValueChanged => _onValueChanged;

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        UpdateGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }

    private void UpdateGraphic()
    {
        if (Alive(_graphic)) _graphic.Enabled = _isOn;
    }
}
