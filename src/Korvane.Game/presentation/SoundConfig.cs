using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane.DataBanks;

/// <summary>One sound of the game: alternative clips (one is picked per play), a volume and a loop flag.</summary>
public class SoundConfig : DataBankItem
{
    public AudioClip?[] soundList = [];

    public float volume = 1f;

    public bool isLooped;

    public AudioClip?[] SoundList => soundList;

    public float Volume => volume;

    public bool IsLooped => isLooped;
}
