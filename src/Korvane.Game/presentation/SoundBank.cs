namespace Korvane.DataBanks;

/// <summary>Every sound of the game, loaded from "DataBanks/SoundBank".</summary>
public class SoundBank : DataBank<SoundBank, SoundConfig>
{
}
