using Korvane.Engine;

namespace Korvane;

/// <summary>The reference screen that layout and pointer values are authored for, and the authoring menu roots.</summary>
public static class Constants
{
    public const int ScreenReferenceWidth = 1080;
    public const int ScreenReferenceHeight = 1920;

    // Authoring menu roots: they only name where designers create assets; nothing reads them at run time.
    public const string AssetMenuRoot = "Korvane/";
    public const string ParametersMenuRoot = "Korvane/Parameters/";
    public const string ConfigsMenuRoot = "Korvane/Configs/";
    public const string DataBanksMenuRoot = "Korvane/DataBanks/";

    /// <summary>Current screen width in pixels over the reference width.</summary>
    public static float ScreenWidthAspect => Screen.Width / (float)ScreenReferenceWidth;

    /// <summary>Current screen height in pixels over the reference height.</summary>
    public static float ScreenHeightAspect => Screen.Height / (float)ScreenReferenceHeight;
}
