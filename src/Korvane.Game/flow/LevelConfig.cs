using Korvane.Engine;

namespace Korvane.Levels;

// Designer and stored fields are filled by the content loader and the save reader, not by code.
#pragma warning disable CS0649

/// <summary>One level (arena) of the level list: its name, its pictures in the arena list and its scene.</summary>
public sealed class LevelConfig : DataAsset, IContentValidatable
{
    [DesignerField]
    private LocalizationID levelName;

    [DesignerField]
    private Sprite? preview;

    [DesignerField]
    private Sprite? previewLocked;

    /// <summary>Resource path of the arena's scene ("Scenes/Arena1").</summary>
    [DesignerField]
    private string biomeLevel = "";

    /// <summary>The localized display name.</summary>
    public string LevelName => levelName.ToString();

    public LocalizationID LevelNameID => levelName;
    public Sprite? Preview => preview;
    public Sprite? PreviewLocked => previewLocked;
    public string BiomeLevel => biomeLevel;

    public IEnumerable<string> Validate()
    {
        if (string.IsNullOrWhiteSpace(biomeLevel))
        {
            yield return "biomeLevel is empty; it names the arena's scene (\"Scenes/Arena1\")";
        }
    }
}
