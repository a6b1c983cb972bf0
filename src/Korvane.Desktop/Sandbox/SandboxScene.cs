namespace Korvane.Desktop.Sandbox;

/// <summary>The renderer sandbox (content/Scenes/Sandbox/Sandbox.json): the scene the window starts in when the game has no start-up scene.</summary>
public static class SandboxScene
{
    public const string Path = "Scenes/Sandbox/Sandbox";
}
