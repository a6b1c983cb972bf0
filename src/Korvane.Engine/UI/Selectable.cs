namespace Korvane.Engine.UI;

public enum SelectableTransition
{
    None,
    ColorTint,
}

/// <summary>Tints of a selectable's target graphic in each state.</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
}

/// <summary>
/// Base of the widgets the pointer operates (buttons, toggles, sliders, input fields): interactable flag,
/// canvas-group gating and the colour-tint transition of a target graphic.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public SelectableTransition transition = SelectableTransition.ColorTint;
    public Graphic? targetGraphic;
    public ColorBlock colors = new();

    private bool _pressed;
    private bool _lastInteractable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTint();
        }
    }

    public bool IsPressed => _pressed;

    /// <summary>Interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.EffectiveInteractable(Transform);

    protected internal override void OnCreate()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _pressed = false;
        if (targetGraphic is not null && transition == SelectableTransition.ColorTint)
        {
            targetGraphic.TintColor = Color.White;
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || !IsInteractable())
        {
            return;
        }
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary)
        {
            return;
        }
        _pressed = false;
        ApplyTint();
    }

    /// <summary>Refreshes the tint when the interactable state changed behind its back (a canvas group).</summary>
    internal void RefreshTintIfNeeded()
    {
        var now = IsInteractable();
        if (now != _lastInteractable)
        {
            ApplyTint();
        }
    }

    protected void ApplyTint()
    {
        _lastInteractable = IsInteractable();
        if (targetGraphic is null || transition != SelectableTransition.ColorTint)
        {
            return;
        }
        var c = !_lastInteractable ? colors.disabledColor : _pressed ? colors.pressedColor : colors.normalColor;
        targetGraphic.TintColor = new Color(c.R * colors.colorMultiplier, c.G * colors.colorMultiplier, c.B * colors.colorMultiplier, c.A);
    }
}
