using Korvane.Progress;

namespace Korvane.Tutorials;

/// <summary>
/// Runs the tutorials outside the match. This game has none, so after start-up it only holds the tutorial part
/// of the save record; the step framework arrives with the tutorials.
/// </summary>
public sealed class TutorialsManager : Singleton<TutorialsManager>
{
    private TutorialsData? data;

    public TutorialsData? Data => data;
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        data = PlayerProgress.Instance?.TutorialsData;
        IsInitialized = true;
    }
}
