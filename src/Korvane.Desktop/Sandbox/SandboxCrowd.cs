namespace Korvane.Desktop.Sandbox;

/// <summary>
/// The sandbox crowd settings the command line sets (--figures, --seed), as the desktop's other sandbox scenes read
/// them; they are the engine component's (<see cref="Korvane.Engine.Rendering.SandboxCrowd"/>) own overrides.
/// </summary>
public static class SandboxCrowd
{
    public static int? CountOverride
    {
        get => Korvane.Engine.Rendering.SandboxCrowd.CountOverride;
        set => Korvane.Engine.Rendering.SandboxCrowd.CountOverride = value;
    }

    public static int? SeedOverride
    {
        get => Korvane.Engine.Rendering.SandboxCrowd.SeedOverride;
        set => Korvane.Engine.Rendering.SandboxCrowd.SeedOverride = value;
    }
}
