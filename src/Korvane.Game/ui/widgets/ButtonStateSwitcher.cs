/*
 * Keeps a button's graphics and centre label in step with whether it can be used and whether it is
 * held down. OnCreate stores the starting colours and label height, the baseline to which later
 * changes return, so it must run before the other methods. OnUpdate polls the button and calls
 * ToggleState when a flag has changed, while the pointer handlers apply and undo the pressed look.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.UI;

/// <summary>
/// Recolours a button's graphics while it is disabled and gives it a pressed look: the target graphic darkened
/// and the centre label pushed by <see cref="labelOffsetWhenPressed"/>. Only the primary pointer button presses.
/// </summary>
public sealed class ButtonStateSwitcher : Component, IPointerDownHandler, IPointerUpHandler
{
    private const float PressedShade = 0.87f;

    [DesignerField]
    internal GraphicComponent[] graphicComponents = [];

    [DesignerField]
    internal RectTransform? centerLabel;

    [DesignerField]
    internal float labelOffsetWhenPressed;

    private bool lastInteractableValue = true;
    private bool lastEnabledValue = true;
    private Button? button;
    private float labelDefaultYPosition;
    private Color defaultColor;
    /// <summary>
    /// Runs parallel to graphicComponents: entry i is the starting colour of graphic i, filled in
    /// OnCreate.
    /// </summary>
    private readonly List<Color> componentColor = new();

    /// <summary>A graphic to recolour and its colour while the button is disabled.</summary>
    public sealed class GraphicComponent
    {
        [DesignerField]
        internal Graphic? graphicTarget;

        [DesignerField]
        internal Color disabledColor = Color.Gray;

        public Graphic? GraphicTarget => graphicTarget;

        public Color DisabledColor => disabledColor;
    }

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        foreach (var gc in graphicComponents)
        {
            // A null target also fails this pattern, so each recorded entry has a graphic, which
            // the ! in ToggleState relies on.
            if (gc.graphicTarget is not (Image or Engine.UI.Text))
            {
                throw new ArgumentException($"{nameof(GraphicComponent)} of '{SceneObject.Name}' needs an image or a text label as its graphic target.", nameof(graphicComponents));
            }
            componentColor.Add(gc.graphicTarget.color);
        }
        defaultColor = button?.targetGraphic?.color ?? Color.White;
        if (centerLabel is not null)
        {
            labelDefaultYPosition = centerLabel.AnchoredPosition.Y;
        }
    }

    protected override void OnStart()
    {
        if (!IsActiveAndInteractable())
        {
            ToggleState();
        }
    }

    protected override void OnUpdate()
    {
        if (button is null)
        {
            return;
        }
        // Both flags are compared because either one alone makes the button unusable; ToggleState
        // records the new values, so one change causes one call.
        if (button.interactable != lastInteractableValue || button.Enabled != lastEnabledValue)
        {
            ToggleState();
        }
    }

    public bool IsActiveAndInteractable() => button is not null && button.Enabled && button.interactable;

    public void ToggleState()
    {
        var active = IsActiveAndInteractable();
        // The second bound skips graphics for which no starting colour was recorded.
        for (var i = 0; i < graphicComponents.Length && i < componentColor.Count; i++)
        {
            graphicComponents[i].graphicTarget!.color = active ? componentColor[i] : graphicComponents[i].disabledColor;
        }
        if (button is not null)
        {
            lastInteractableValue = button.interactable;
            lastEnabledValue = button.Enabled;
        }
        // Disabling a held button puts the label back here, without waiting for the pointer to
        // come up.
        if (!active && centerLabel is not null)
        {
            SetLabelY(labelDefaultYPosition);
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || !IsActiveAndInteractable())
        {
            return;
        }
        var target = button!.targetGraphic;
        if (target is not null && button.transition != SelectableTransition.None)
        {
            // Computed from the stored colour, not the current one, so repeated presses don't
            // darken further: a channel of 0.5 becomes 0.435 each time. Alpha is set to 1.
            target.color = new Color(defaultColor.R * PressedShade, defaultColor.G * PressedShade, defaultColor.B * PressedShade, 1);
        }
        if (centerLabel is not null)
        {
            SetLabelY(labelDefaultYPosition + labelOffsetWhenPressed);
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary)
        {
            return;
        }
        // The label returns even if the button was disabled during the press; the colour below is
        // restored only while the button is usable, so a disabled colour isn't overwritten.
        if (centerLabel is not null)
        {
            SetLabelY(labelDefaultYPosition);
        }
        if (IsActiveAndInteractable() && button!.targetGraphic is not null)
        {
            button.targetGraphic.color = defaultColor;
        }
    }

    private void SetLabelY(float y) => centerLabel!.AnchoredPosition = centerLabel.AnchoredPosition with { Y = y };
}
