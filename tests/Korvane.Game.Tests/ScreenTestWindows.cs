/*
 * Provides window classes for UI tests and a headless game to open them in. ScreenFixture writes a
 * temporary content folder from the inline JSON and a few real assets, boots the UITest scene from
 * it and sets a 1080 x 1920 screen. The templates find their window class by a type string, so a
 * class, its template and its file entry must be renamed together. A test opens windows through
 * UI, advances frames through Host, and disposes the fixture to reset the shared statics and
 * remove the folder.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.UI;

namespace Korvane.Game.Tests;

/// <summary>A window that waits before fading in, as a feature-unlock window does.</summary>
public sealed class DelayedTestWindow : UIScreenBase
{
    public override float ShowDelay => 0.7f;
}

/// <summary>A window with a button that counts its clicks, for input tests.</summary>
public abstract class ButtonTestWindow : UIScreenBase
{
    /// <summary>
    /// Filled from the "button" reference in the ButtonWindow template. It stays null if a template
    /// leaves the reference out.
    /// </summary>
    [DesignerField]
    internal Button? button = null;

    public int Clicks { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        // With no button there is nothing to listen to, so the window still opens and Clicks stays
        // 0.
        button?.onClick.AddListener(() => Clicks++);
    }
}

/// <summary>The base behaviour: input only once shown.</summary>
public sealed class PlainTestWindow : ButtonTestWindow
{
}

/// <summary>Takes input from the start of its fade-in, as a feature-unlock window does.</summary>
public sealed class EagerTestWindow : ButtonTestWindow
{
    public override bool EnableAtStart => true;
}

/// <summary>A headless game with a bare UI scene (canvas, controller, deferred-call holder) and test window templates.</summary>
internal sealed class ScreenFixture : IDisposable
{
    /// <summary>
    /// The controller's layers are references by path to the children of UI, so renaming HUD,
    /// Screens or Popups means changing the matching "#UI/..." entry. Anchors from 0 to 1 with zero
    /// offsets make each layer fill its parent.
    /// </summary>
    private const string Scene = """
        { "$type": "scene", "objects": [
          { "name": "Holder", "components": [ { "$type": "Korvane.CoroutinesHolder" } ] },
          { "name": "UI", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
            "components": [ { "$type": "Korvane.Engine.UI.Canvas" },
              { "$type": "Korvane.UI.UIController", "hudLayer": { "$ref": "#UI/HUD" }, "screensLayer": { "$ref": "#UI/Screens" }, "popupsLayer": { "$ref": "#UI/Popups" } } ],
            "children": [
              { "name": "HUD", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] } },
              { "name": "Screens", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] } },
              { "name": "Popups", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] } } ] } ] }
        """;

    /// <summary>
    /// The two dollar signs make {{type}} the placeholder and leave the single braces of the JSON
    /// literal.
    /// </summary>
    private static string Window(string type) => $$"""
        { "$type": "template", "root": { "name": "{{type}}",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] },
          "components": [ { "$type": "Korvane.Engine.UI.CanvasGroup" }, { "$type": "Korvane.Game.Tests.{{type}}" } ] } }
        """;

    /// <summary>
    /// The button is 400 x 200 and is given no position here; TapCentre relies on it covering the
    /// middle of the screen.
    /// </summary>
    private static string ButtonWindow(string type) => $$"""
        { "$type": "template", "root": { "name": "{{type}}",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] },
          "components": [ { "$type": "Korvane.Engine.UI.CanvasGroup" },
                          { "$type": "Korvane.Game.Tests.{{type}}", "button": { "$ref": "#Button" } } ],
          "children": [ { "name": "Button", "rect": { "sizeDelta": [400, 200] },
            "components": [ { "$type": "Korvane.Engine.UI.Image" }, { "$type": "Korvane.Engine.UI.Button" } ] } ] } }
        """;

    private readonly string _root;

    public ScreenFixture()
    {
        // Statics outlive a single test, so what an earlier one left behind is cleared before the
        // boot.
        GameStatics.ResetForTests();
        // These screens and sprites are read from the real content, so a missing or renamed file
        // makes the constructor throw.
        var real = HeadlessHost.FindContentRoot();
        _root = TestContent.Folder(new[]
        {
            ("Scenes/UITest.json", Scene),
            ("Screens/DelayedTestWindow.json", Window("DelayedTestWindow")),
            ("Screens/PlainTestWindow.json", ButtonWindow("PlainTestWindow")),
            ("Screens/EagerTestWindow.json", ButtonWindow("EagerTestWindow")),
            ("Screens/LoadingScreen.json", File.ReadAllText(Path.Combine(real, "Screens/LoadingScreen.json"))),
            ("Screens/ClearScreen.json", File.ReadAllText(Path.Combine(real, "Screens/ClearScreen.json"))),
            ("Sprites/UI/Ring.svg", File.ReadAllText(Path.Combine(real, "Sprites/UI/Ring.svg"))),
            ("Sprites/UI/Panel.svg", File.ReadAllText(Path.Combine(real, "Sprites/UI/Panel.svg"))),
            ("Sprites/UI/Panel.sprite.json", File.ReadAllText(Path.Combine(real, "Sprites/UI/Panel.sprite.json"))),
        });
        // The data folder lies inside the content folder, so Dispose deletes both with one call.
        Host = HeadlessHost.Boot("Scenes/UITest", contentRoot: _root, dataFolder: Path.Combine(_root, "data"));
        Host.Core.Screen.Width = 1080;
        Host.Core.Screen.Height = 1920;
        // Runs one frame at the new screen size before a test touches the UI.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public UIController UI => UIController.Instance ?? throw new InvalidOperationException("no UI controller in the test scene");

    /// <summary>Taps the centre of the screen: press in one frame, release in the next.</summary>
    public void TapCentre()
    {
        // Half of the 1080 x 1920 set in the constructor; change the two together.
        Host.Core.Input.SetPointerPosition(new System.Numerics.Vector2(540, 960));
        Host.Core.Input.SetButton(PointerButton.Primary, true);
        Host.Step();
        Host.Core.Input.SetButton(PointerButton.Primary, false);
        Host.Step();
    }

    public void Dispose()
    {
        GameStatics.ResetForTests();
        try
        {
            // Only IOException is swallowed; a different failure, such as
            // UnauthorizedAccessException, still reaches the test.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does no harm.
        }
    }
}
