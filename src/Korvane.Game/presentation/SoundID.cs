using Korvane.Engine.Audio;

namespace Korvane.DataBanks;

/// <summary>A designer-set reference to a sound of the sound bank; game code plays it with <see cref="Play"/>.</summary>
public class SoundID : DataBankItemID<SoundBank, SoundConfig>
{
    public SoundID()
    {
    }

    public SoundID(int id) : base(id)
    {
    }

    /// <summary>Plays the sound through the audio manager; none when the reference, a clip slot or the manager is missing.</summary>
    public AudioSource? Play()
    {
        if (!IsValid)
        {
            return null;
        }
        var config = Item;
        if (config?.soundList is null)
        {
            return null;
        }
        // An empty clip slot means the designer has not finished the sound: better silence than a random gap.
        foreach (var clip in config.soundList)
        {
            if (clip is null)
            {
                return null;
            }
        }
        var manager = AudioManager.Instance;
        return manager is not null && manager.IsAlive ? manager.Play(this) : null;
    }
}
