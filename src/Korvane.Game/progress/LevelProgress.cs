namespace Korvane.Progress;

/// <summary>The mid-match record of the save. An <see cref="AgeIndex"/> of -1 means no saved match.</summary>
public sealed class LevelProgress
{
    public int AgeIndex = -1;
    public int Wave;
    public double GainedSoftCurrency;
    public float PlayerHealth;

    public bool HasSavedMatch => AgeIndex >= 0;
}
