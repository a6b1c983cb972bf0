namespace Korvane.Engine;

/// <summary>Named vibration patterns a phone offers; on desktop they are only logged.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
