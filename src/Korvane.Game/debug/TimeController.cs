using Korvane.Engine;

namespace Korvane.DebugUtilities;

/// <summary>
/// Owns the engine's global time scale. For development, keys bound in the scene set preset time scales.
/// </summary>
public sealed class TimeController : Component
{
    [DesignerField]
    private TimeKey[] timeKeys = [];

    public IReadOnlyList<TimeKey> TimeKeys => timeKeys;

    public static void ChangeTimeScale(float value) => Time.TimeScale = value;

    protected override void OnUpdate()
    {
        var keys = timeKeys;
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k is not null && k.key.Length > 0 && EngineCore.Current.Input.WasKeyPressed(k.key))
            {
                ChangeTimeScale(k.timeScaleValue);
            }
        }
    }

    /// <summary>A keyboard key (by name, as the host reports it) bound to a time scale.</summary>
    public sealed class TimeKey
    {
        public string key = "";
        public float timeScaleValue = 1f;
    }
}
