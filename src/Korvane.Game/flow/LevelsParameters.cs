namespace Korvane.Levels;

// Designer fields are filled by the content loader, not by code.
#pragma warning disable CS0649

/// <summary>The level list. The first <c>tutorialLevels</c> entries are played once; later indices cycle through the rest.</summary>
public sealed class LevelsParameters : StaticDataAsset<LevelsParameters>
{
    [Korvane.Engine.DesignerField]
    private int tutorialLevels;

    [Korvane.Engine.DesignerField]
    private List<LevelConfig> levels = new();

    public int TutorialLevels => tutorialLevels;
    public IReadOnlyList<LevelConfig> Levels => levels;

    /// <summary>
    /// The level for an arena index. Indices past the end wrap into the non-tutorial levels:
    /// index = k + (index - k) mod (n - k). With no level after the tutorial ones, the last level is replayed.
    /// </summary>
    public LevelConfig GetLevelConfig(int index)
    {
        var n = levels.Count;
        var k = tutorialLevels;
        if (index >= n)
        {
            // A list with no level after the tutorial ones has nothing to cycle through: replay the last level
            // rather than divide by zero.
            index = n > k ? k + ((index - k) % (n - k)) : n - 1;
        }
        return levels[index];
    }
}
