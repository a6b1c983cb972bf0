namespace Korvane.Engine.Audio;

/// <summary>
/// A sound device the host provides. The engine mixes; the output only pulls finished samples
/// (<see cref="AudioSystem.Mix"/>) as fast as the device consumes them.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when no device could be opened: the game then runs silently.</summary>
    bool IsAvailable { get; }

    int SampleRate { get; }

    /// <summary>Called once per frame after the frame's logic; feeds the device.</summary>
    void Update(AudioSystem system);
}
