namespace Shoal.Engine;

/// <summary>
/// Base of the interactive controls. Tracks the pointer (pressed, hovered) for the control's look and tints its
/// <see cref="TargetGraphic"/> by state. A control that is not interactable still catches the pointer (it is hit
/// like any graphic) but does not act.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Serialized] private bool _interactable = true;
    [Serialized] private Graphic? _targetGraphic;
    [Serialized] private ColorTint _colors = ColorTint.Default;

    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>The graphic tinted by state; when unset, the first graphic on this object is taken.</summary>
    public Graphic? TargetGraphic { get => _targetGraphic; set => _targetGraphic = value; }

    public ColorTint Colors { get => _colors; set => _colors = value; }

    /// <summary>A pointer went down on this control and has not been released yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>A pointer is over this control or one of its children.</summary>
    public bool IsHovered { get; private set; }

    /// <summary><see cref="Interactable"/> and every canvas group above allows interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        CanvasGroup.Evaluate(SceneObject, out _, out bool groups, out _);
        return groups;
    }

    public SelectionState CurrentState
        => !IsInteractable() ? SelectionState.Disabled
            : IsPressed ? SelectionState.Pressed
            : IsHovered ? SelectionState.Highlighted
            : SelectionState.Normal;

    protected internal override void Awake() => _targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData) => IsPressed = true;
    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    internal void ApplyTint()
    {
        _targetGraphic ??= GetComponent<Graphic>();  // the graphic may have been added after this control
        if (Alive(_targetGraphic)) _targetGraphic.Tint = _colors.For(CurrentState);
    }
}
