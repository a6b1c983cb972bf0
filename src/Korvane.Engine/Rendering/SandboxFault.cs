
namespace Korvane.Engine.Rendering;

/// <summary>Throws from its per-frame hook after a few frames: checks that a crash ends the process with a failure code.</summary>
public sealed class SandboxFault : Component
{
    public int afterFrames = 3;

    private int _frames;

    protected internal override void OnUpdate()
    {
        if (++_frames >= afterFrames)
        {
            throw new InvalidOperationException($"SandboxFault: deliberate failure after {_frames} frames.");
        }
    }
}
