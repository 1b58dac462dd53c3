namespace Shoal.Engine;

/// <summary>A control that raises <see cref="OnClick"/> when clicked (pressed and released over it) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [Serialized] private UiEvent _onClick = new();

    /// <summary>Raised once per click. Template listeners are added with <see cref="UiEvent.AddPersistentListener"/>.</summary>
    public UiEvent OnClick => _onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
