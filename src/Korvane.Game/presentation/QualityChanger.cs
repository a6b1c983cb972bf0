using Korvane.Engine;
using Korvane.Flow;

namespace Korvane;

/// <summary>
/// Watches the real frame rate while a match runs and, when its average stays at or below a threshold for long
/// enough, drops the renderer to its cheapest preset once for the rest of the run.
/// </summary>
public class QualityChanger : Component
{
    public float lowFPSTriggerValue;

    public float lowFPSDuration;

    public int frameRange = 60;

    [DesignerField]
    private int averageFPS;

    private int[]? fpsBuffer;

    private int fpsBufferIndex;

    private bool isFPSLow;

    private float timeWithLowFPS;

    public int AverageFPS => averageFPS;

    public bool IsFPSLow => isFPSLow;

    public float TimeWithLowFPS => timeWithLowFPS;

    protected override void OnUpdate()
    {
        if (!EngineObject.Alive(GameController.Instance) || !GameController.IsStarted)
        {
            return;
        }
        if (fpsBuffer is null || fpsBuffer.Length != frameRange)
        {
            if (frameRange <= 0)
            {
                frameRange = 1;
            }
            fpsBuffer = new int[frameRange];
            fpsBufferIndex = 0;
        }
        var frameTime = Time.UnscaledDeltaTime;
        fpsBuffer[fpsBufferIndex] = frameTime > 0f ? (int)(1f / frameTime) : 0;
        fpsBufferIndex = (fpsBufferIndex + 1) % frameRange;
        long sum = 0;
        foreach (var fps in fpsBuffer)
        {
            sum += fps;
        }
        averageFPS = (int)(sum / frameRange);

        if (averageFPS <= lowFPSTriggerValue)
        {
            if (!isFPSLow)
            {
                isFPSLow = true;
                return;
            }
            timeWithLowFPS += frameTime;
            if (timeWithLowFPS >= lowFPSDuration)
            {
                EngineCore.Current.Screen.QualityLevel = 0;
                EngineObject.Destroy(this);
            }
        }
        else if (isFPSLow)
        {
            isFPSLow = false;
            timeWithLowFPS = 0f;
        }
    }
}
