using Korvane.DataBanks;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Progress;

namespace Korvane;

/// <summary>
/// Plays every sound of the game: short effects as short-lived children of this object and one looping music track
/// at a time. One switch, stored in the progress record, turns effects and music alike on or off.
/// </summary>
public class AudioManager : StaticComponent<AudioManager>
{
    private bool isSoundsEnabled = true;

    private SoundID? lastPlayedMusic;

    private SceneObject? currentMusicObject;

    public bool IsSoundsEnabled => isSoundsEnabled;

    /// <summary>The music most recently requested, also when it had no clip to play.</summary>
    public SoundID? LastPlayedMusic => lastPlayedMusic;

    /// <summary>The object playing the music, or null.</summary>
    public SceneObject? CurrentMusicObject => EngineObject.Alive(currentMusicObject) ? currentMusicObject : null;

    protected override void OnStart() => LoadData();

    /// <summary>Takes the sound switch from the progress record.</summary>
    public void LoadData() => isSoundsEnabled = PlayerProgress.Instance?.IsSoundsEnabled ?? isSoundsEnabled;

    public AudioSource? Play(SoundID? sound)
    {
        var source = CreateSoundObject(sound);
        if (source is null)
        {
            return null;
        }
        var config = sound!.Item!;
        source.loop = config.isLooped;
        if (isSoundsEnabled)
        {
            source.Play();
        }
        if (!config.isLooped)
        {
            // Removed after the clip's length even when muted, so silent effects never pile up.
            EngineObject.Destroy(source.SceneObject, source.clip?.Length ?? 0f);
        }
        return source;
    }

    public void PlayMusic(SoundID? sound)
    {
        StopCurrenctMusic();
        lastPlayedMusic = sound;
        var source = CreateSoundObject(sound);
        if (source is null)
        {
            return;
        }
        source.loop = true;
        if (isSoundsEnabled)
        {
            source.Play();
        }
        currentMusicObject = source.SceneObject;
    }

    public void PlayLobbyMusic() => PlayMusic(Global.GeneralParameters?.LobbyMusic);

    public void PlayMainMusic() => PlayMusic(Global.GeneralParameters?.MainMusic);

    public void StopCurrenctMusic()
    {
        if (currentMusicObject is not null)
        {
            EngineObject.Destroy(currentMusicObject);
            currentMusicObject = null;
        }
    }

    public void SetSoundsEnabled(bool value)
    {
        isSoundsEnabled = value;
        PlayerProgress.Instance?.SetSoundEnabled(value);
        StopCurrenctMusic();
        if (value && lastPlayedMusic is not null && lastPlayedMusic.IsValid)
        {
            PlayMusic(lastPlayedMusic);
        }
    }

    /// <summary>A child object with an audio source holding one of the sound's clips at random, or null without clips.</summary>
    public AudioSource? CreateSoundObject(SoundID? sound)
    {
        var config = sound?.Item;
        if (config?.soundList is null || config.soundList.Length == 0)
        {
            return null;
        }
        var clip = config.soundList.Length == 1
            ? config.soundList[0]
            : config.soundList[RandomSource.Shared.Range(0, config.soundList.Length)];
        var soundObject = new SceneObject(string.IsNullOrEmpty(config.Name) ? "Sound " + config.ID : config.Name);
        soundObject.Transform.SetParent(Transform, false);
        var source = soundObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = config.volume;
        return source;
    }
}
