namespace Hedgerow.Engine.UI;

/// <summary>A control that runs <see cref="OnClick"/> when clicked, tapped, or submitted with Enter or Space.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnSubmit() => Press();

    /// <summary>Clicks the button from code (only while it is interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
