namespace Bellows.UI;

/// <summary>A selectable that raises onClick when pressed and released over it with the main button.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public class ButtonClickedEvent : EngineEvent { }

    [SerializeField] private ButtonClickedEvent _onClick = new();

    /// <summary>Authored listeners run first, then the ones added from code.</summary>
    public ButtonClickedEvent onClick
    {
        get => _onClick;
        set => _onClick = value ?? new ButtonClickedEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    private void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
