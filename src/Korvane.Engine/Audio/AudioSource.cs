namespace Korvane.Engine.Audio;

/// <summary>
/// Plays a clip. Its clock runs on unscaled frame time in every host, so <see cref="IsPlaying"/> and <see cref="Time"/>
/// mean the same headless as in the window; the desktop mixes the audible samples separately.
/// </summary>
public sealed class AudioSource : Component, ISlotListMember
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnStart;

    int ISlotListMember.SlotIndex { get; set; } = -1;
    internal long SamplePosition;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public bool IsPlaying { get; internal set; }

    public void Play()
    {
        if (clip is null)
        {
            return;
        }
        Time = 0;
        SamplePosition = 0;
        IsPlaying = true;
        AudioSystem.Current.Attach(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        AudioSystem.Current.Detach(this);
    }

    /// <summary>Fire-and-forget: plays a clip once at a volume without a source of its own.</summary>
    public static void PlayOneShot(AudioClip? clip, float volume = 1f) => AudioSystem.Current.PlayOneShot(clip, volume);

    protected internal override void OnStart()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
