using Korvane.Engine;

namespace Korvane.Levels;

// Designer fields are filled by the content loader, not by code.
#pragma warning disable CS0649

/// <summary>The level list. The first <c>tutorialLevels</c> entries are played once; later indices cycle through the rest.</summary>
public sealed class LevelsParameters : StaticDataAsset<LevelsParameters>, IContentValidatable
{
    [DesignerField]
    private int tutorialLevels;

    [DesignerField]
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

    /// <summary>Reports what the content check must reject: no level at all, empty slots, a negative tutorial count.</summary>
    public IEnumerable<string> Validate()
    {
        if (levels is null || levels.Count == 0)
        {
            yield return "levels is empty; the game needs at least one level to start a match";
            yield break;
        }
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i] is null)
            {
                yield return $"levels[{i}] is empty";
            }
        }
        if (tutorialLevels < 0)
        {
            yield return $"tutorialLevels is {tutorialLevels}; it counts levels and cannot be negative";
        }
    }
}
