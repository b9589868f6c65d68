namespace Engine.UI;

/// <summary>A selectable that calls its click listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !interactable) return;
        onClick.Invoke();
    }
}
