namespace Korvane.Engine;

/// <summary>Size of the drawing surface in pixels, its density and safe area. Hosts keep it current.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;

    /// <summary>Pixels per logical window unit (2 on a typical high-DPI screen).</summary>
    public float PixelScale { get; set; } = 1f;

    /// <summary>Area free of notches and rounded corners: x, y, width, height in pixels.</summary>
    public (float X, float Y, float Width, float Height) SafeArea => (0, 0, Width, Height);

    /// <summary>The index of the rendering quality preset in use (0 is the cheapest).</summary>
    public int QualityLevel { get; set; } = 1;

    public int QualityLevelCount { get; set; } = 2;

    public bool Fullscreen { get; set; }
}

/// <summary>Shorthand for the current engine's screen.</summary>
public static class Screen
{
    public static int Width => EngineCore.Current.Screen.Width;
    public static int Height => EngineCore.Current.Screen.Height;
}
