using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.UI;

/// <summary>
/// Opens and closes the game's windows on three layers: HUD widgets that follow battle objects, screens,
/// and popups over them. A window is the template "Screens/" + its class name, instantiated fresh each time.
/// </summary>
public sealed class UIController : StaticComponent<UIController>
{
    [DesignerField]
    internal RectTransform? hudLayer;

    [DesignerField]
    internal RectTransform? screensLayer;

    [DesignerField]
    internal RectTransform? popupsLayer;

    public RectTransform? HUDLayer => hudLayer;

    public RectTransform? ScreensLayer => screensLayer;

    public RectTransform? PopupsLayer => popupsLayer;

    public T ShowScreen<T>(UIScreenParameters? parameters = null, Action? onShown = null) where T : UIScreenBase =>
        CreateWindow<T>(screensLayer ?? Transform, parameters, onShown);

    public T ShowPopup<T>(UIScreenParameters? parameters = null, Action? onShown = null) where T : UIScreenBase =>
        CreateWindow<T>(popupsLayer ?? Transform, parameters, onShown);

    /// <summary>Hides the first active window of class T; with none open, calls back at once.</summary>
    public void HideScreen<T>(Action? onHidden = null) where T : UIScreenBase
    {
        var screen = GetScreen<T>();
        if (screen is null)
        {
            onHidden?.Invoke();
            return;
        }
        void Handler()
        {
            screen.Hided -= Handler;
            onHidden?.Invoke();
        }
        screen.Hided += Handler;
        screen.Hide();
    }

    /// <summary>The first active window of class T below the controller, in tree order.</summary>
    public T? GetScreen<T>() where T : UIScreenBase => SceneObject.GetComponentInChildren<T>();

    public T CreateWindow<T>(Transform layer, UIScreenParameters? parameters, Action? onShown) where T : UIScreenBase
    {
        var path = "Screens/" + typeof(T).Name;
        var template = Resources.Load<Template>(path) ?? throw new InvalidOperationException($"No window template at \"{path}\".");
        var instance = template.Instantiate(layer);
        var window = instance.GetComponent<T>() ?? throw new InvalidOperationException($"Template \"{path}\" has no {typeof(T).Name} on its root.");
        window.ScreenParameters = parameters;
        void Handler()
        {
            window.Shown -= Handler;
            onShown?.Invoke();
        }
        window.Shown += Handler;
        window.Show();
        return window;
    }
}
