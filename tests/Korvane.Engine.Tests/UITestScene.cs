using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests;

using Text = Korvane.Engine.UI.Text;

/// <summary>A headless host with one root canvas on a 1080 x 1920 screen (scale 1, so pixels = canvas units).</summary>
internal sealed class UITestScene
{
    public UITestScene(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost();
        Host.Core.Screen.Width = width;
        Host.Core.Screen.Height = height;
        Text.Measurer = ApproximateTextMeasurer.Instance;
        Canvas = UIObjects.CreateCanvas();
        UI = UISystem.Get();
        UI.UpdateLayout();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public UISystem UI { get; }
    public RectTransform Root => Canvas.RectTransform;

    public SceneObject Box(string name, Transform parent, Vector2 center, Vector2 size, bool withImage = true)
    {
        var o = UIObjects.Create(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), center, size);
        if (withImage)
        {
            o.AddComponent<Image>();
        }
        return o;
    }

    /// <summary>Taps a point given in screen pixels (origin top-left): press in one frame, release in the next.</summary>
    public void Tap(Vector2 screen, PointerButton button = PointerButton.Primary)
    {
        var input = Host.Core.Input;
        input.SetPointerPosition(screen);
        input.SetButton(button, true);
        Host.Step();
        input.SetButton(button, false);
        Host.Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        var input = Host.Core.Input;
        input.SetPointerPosition(from);
        input.SetButton(PointerButton.Primary, true);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            input.SetPointerPosition(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        input.SetButton(PointerButton.Primary, false);
        Host.Step();
    }

    /// <summary>Screen point (top-left origin) of a canvas point (y up, canvas centre origin at (540, 960)).</summary>
    public Vector2 ScreenOfCenterOffset(Vector2 offset) => new(540 + offset.X, 960 - offset.Y);
}
