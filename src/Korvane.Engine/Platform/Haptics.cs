namespace Korvane.Engine;

/// <summary>
/// Plays named haptic presets behind a global enable flag. There is no vibration motor on desktop: a played preset is
/// logged at debug level and kept in <see cref="RecentPresets"/> for tests and the debug overlay.
/// </summary>
public sealed class Haptics
{
    private const int Kept = 32;
    private readonly List<string> _recent = new();

    public static Haptics Current => EngineCore.Current.GetOrAddService(static () => new Haptics());

    public bool Enabled { get; set; } = true;

    /// <summary>Presets played while enabled, oldest first (at most 32).</summary>
    public IReadOnlyList<string> RecentPresets => _recent;

    public int PlayedCount { get; private set; }

    public void Play(HapticPreset preset) => Play(preset.ToString());

    public void Play(string preset)
    {
        if (!Enabled || string.IsNullOrEmpty(preset))
        {
            return;
        }
        PlayedCount++;
        if (_recent.Count == Kept)
        {
            _recent.RemoveAt(0);
        }
        _recent.Add(preset);
        if (EngineCore.HasCurrent)
        {
            EngineCore.Current.Log.Debug($"Haptic: {preset}");
        }
    }
}
