namespace Korvane.Engine.UI;

/// <summary>A selectable that raises <see cref="onClick"/> when tapped with the primary pointer button.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [NotDesignerField]
    public UIEvent onClick = new();

    public UIEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || !IsInteractable())
        {
            return;
        }
        onClick.Invoke();
    }

    /// <summary>Acts as if tapped (used by tests and keyboard shortcuts).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
