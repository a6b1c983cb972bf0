namespace Korvane.Engine.UI;

/// <summary>A selectable that raises <see cref="onClick"/> when tapped with the primary pointer button.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [NotDesignerField]
    public UIEvent onClick = new();

    /// <summary>Calls wired in content, made after the code listeners of <see cref="onClick"/>.</summary>
    public List<PersistentCall> onClickCalls = new();

    public UIEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || !IsInteractable())
        {
            return;
        }
        Raise();
    }

    private void Raise()
    {
        onClick.Invoke();
        for (var i = 0; i < onClickCalls.Count; i++)
        {
            onClickCalls[i].Bind(SceneObject.Name)?.Invoke();
        }
    }

    /// <summary>Acts as if tapped (used by tests and keyboard shortcuts).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            Raise();
        }
    }
}
