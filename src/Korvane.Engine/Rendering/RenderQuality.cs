/*
 * Maps a quality level to a fixed bundle of rendering settings. The level is the index into the
 * preset array, so reordering the entries changes what a stored level means. Current looks the
 * level up again on each read, so a changed QualityLevel shows at the next read.
 */
namespace Korvane.Engine.Rendering;

/// <summary>One rendering quality preset. The frame-rate guard drops to preset 0, the cheapest.</summary>
public sealed record RenderQualityPreset(string Name, int Msaa, bool SoftShadows, int ParticleBudget, int MeshDetail, bool PerPixelLighting);

/// <summary>The presets, cheapest first; <see cref="Current"/> follows <see cref="ScreenState.QualityLevel"/>.</summary>
public static class RenderQuality
{
    private static readonly RenderQualityPreset[] _presets =
    {
        new("Low", Msaa: 0, SoftShadows: false, ParticleBudget: 250, MeshDetail: 0, PerPixelLighting: false),
        new("Medium", Msaa: 0, SoftShadows: true, ParticleBudget: 800, MeshDetail: 1, PerPixelLighting: false),
        new("High", Msaa: 4, SoftShadows: true, ParticleBudget: 1500, MeshDetail: 1, PerPixelLighting: true),
    };

    public static IReadOnlyList<RenderQualityPreset> Presets => _presets;

    /// <summary>
    /// Out-of-range levels are clamped instead of throwing: -1 gives Low and 7 gives High.
    /// </summary>
    public static RenderQualityPreset Get(int level) => _presets[Math.Clamp(level, 0, _presets.Length - 1)];

    public static RenderQualityPreset Of(ScreenState screen) => Get(screen.QualityLevel);

    public static RenderQualityPreset Current => Of(EngineCore.Current.Screen);
}
