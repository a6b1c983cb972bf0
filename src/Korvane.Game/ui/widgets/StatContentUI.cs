using Korvane.Engine;

namespace Korvane.UI;

/// <summary>A stat line: its default value, and after an upgrade preview an arrow and the new value.</summary>
public sealed class StatContentUI : Component
{
    [DesignerField]
    internal SceneObject? arrow;

    [DesignerField]
    internal Engine.UI.Text? defaultValueText;

    [DesignerField]
    internal Engine.UI.Text? currentValueText;

    protected override void OnStart()
    {
        arrow?.SetActive(false);
        currentValueText?.SceneObject.SetActive(false);
    }

    /// <summary>Back to the plain line: only the default value shows.</summary>
    public void SetDefaultValue()
    {
        arrow?.SetActive(false);
        currentValueText?.SceneObject.SetActive(false);
        defaultValueText?.SceneObject.SetActive(true);
    }

    /// <summary>Shows the arrow and the current value next to the default one.</summary>
    public void SetCurrentValue()
    {
        arrow?.SetActive(true);
        currentValueText?.SceneObject.SetActive(true);
    }
}
