/*
 * Turns button clicks into Clicked and switches a page and two looks; a click alone changes
 * nothing here, since TabsController answers it by calling SetActive on each of its tabs.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.UI.Tabs;

/// <summary>One tab of a <see cref="TabsController"/>: its button, its page and its selected / unselected looks.</summary>
public sealed class Tab : Component
{
    [DesignerField]
    internal Button? button;

    [DesignerField]
    internal SceneObject? page;

    [DesignerField]
    internal SceneObject? activeState;

    [DesignerField]
    internal SceneObject? inactiveState;

    public event Action? Clicked;

    protected override void OnCreate()
    {
        // An assigned button wins over one found on the same object; with neither, Clicked is
        // never raised.
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(RaiseClicked);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(RaiseClicked);

    public void SetActive(bool value)
    {
        page?.SetActive(value);
        activeState?.SetActive(value);
        inactiveState?.SetActive(!value);
    }

    private void RaiseClicked() => Clicked?.Invoke();
}
