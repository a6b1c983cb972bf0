using Korvane.Progress;

namespace Korvane.Tutorials;

/// <summary>The tutorial part of the save record: completed tutorials in completion order.</summary>
public sealed class TutorialsData
{
    private List<ETutorialType> completedTutorials = new();

    public IReadOnlyList<ETutorialType> CompletedTutorials => completedTutorials;

    public bool IsCompleted(ETutorialType tutorial) => completedTutorials.Contains(tutorial);

    /// <summary>Records a completed tutorial and saves.</summary>
    public void CompleteTutorial(ETutorialType tutorial)
    {
        completedTutorials.Add(tutorial);
        PlayerProgress.Instance?.Save();
    }

    internal void Repair() => completedTutorials ??= new List<ETutorialType>();
}
