/*
 * Wraps an engine button so that its usable state, the objects showing that state and its captions
 * are set in one place. Setting Interactable updates the button and then calls SetState, while
 * SetState alone switches only the objects. Clicks on the button are passed on through Clicked
 * from OnCreate until OnDestroy.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.UI;

/// <summary>A button with a click callback list, objects shown in its active and inactive states, and a settable caption.</summary>
public class ButtonUI : Component
{
    [DesignerField]
    internal Button? button;

    [DesignerField]
    internal SceneObject[] activeStateObjects = [];

    [DesignerField]
    internal SceneObject[] inactiveStateObjects = [];

    [DesignerField]
    internal Engine.UI.Text[] texts = [];

    public event Action? Clicked;

    public Button? Button => button;

    public bool Interactable
    {
        // Reads false without a button, even after a set to true, which then only switches the
        // state objects.
        get => button is not null && button.interactable;
        set
        {
            if (button is not null)
            {
                button.Interactable = value;
            }
            SetState(value);
        }
    }

    /// <summary>Sets the caption of every label.</summary>
    public string Text
    {
        set
        {
            foreach (var t in texts)
            {
                t.text = value;
            }
        }
    }

    protected override void OnCreate()
    {
        // Keeps an assigned button and looks on the same object only when none is set.
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(RaiseClicked);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(RaiseClicked);

    public void SetState(bool state)
    {
        foreach (var o in activeStateObjects)
        {
            o.SetActive(state);
        }
        foreach (var o in inactiveStateObjects)
        {
            o.SetActive(!state);
        }
    }

    private void RaiseClicked() => Clicked?.Invoke();
}
