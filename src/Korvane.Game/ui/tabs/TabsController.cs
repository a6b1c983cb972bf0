using Korvane.Engine;

namespace Korvane.UI.Tabs;

/// <summary>A group of tabs in which exactly the selected tab's page shows.</summary>
public sealed class TabsController : Component
{
    [DesignerField]
    internal Tab[] tabs = [];

    [DesignerField]
    internal Tab? defaultTab;

    protected override void OnStart()
    {
        foreach (var tab in tabs)
        {
            var t = tab;
            t.Clicked += () => SelectTab(t);
        }
        SelectTab(defaultTab);
    }

    public void SelectTab(Tab? newTab)
    {
        foreach (var tab in tabs)
        {
            tab.SetActive(tab == newTab);
        }
    }
}
