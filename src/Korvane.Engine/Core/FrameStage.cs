namespace Korvane.Engine;

/// <summary>The points in a frame where engine systems plug in. Components have their own hooks; see <see cref="EngineCore.Step"/>.</summary>
public enum FrameStage
{
    /// <summary>Step 1: pointer and key input dispatch (UI first, then the world; lower order first).</summary>
    Input,

    /// <summary>Step 3: physics and navigation; trigger and collision events.</summary>
    Physics,

    /// <summary>Step 6: tweens, scaled then unscaled.</summary>
    Tweens,

    /// <summary>After step 7, before destruction: systems that read the settled frame (audio, particles).</summary>
    LateSystems,
}

/// <summary>An engine system ticked once per frame at its stage.</summary>
public interface IFrameSystem
{
    FrameStage Stage { get; }

    /// <summary>Order within the stage, lower first.</summary>
    int Order { get; }

    void Tick();
}
