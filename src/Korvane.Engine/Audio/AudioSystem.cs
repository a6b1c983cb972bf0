/*
 * Runs two kinds of voices: attached sources, whose clock lives on the AudioSource, and one-shots
 * owned by this class. Tick moves the source clocks and detaches ended sources, then either hands
 * over to Output, which pulls samples through Mix, or advances the one-shots by frame time. Tick
 * changes a source's Time while Mix changes its SamplePosition, so the two advance independently.
 * Sample positions are fixed point, with the sample index above the low 16 bits and the fraction
 * in them.
 */
namespace Korvane.Engine.Audio;

/// <summary>
/// The engine's audio: keeps every playing source's clock (late in the frame, unscaled time), ends finished ones and
/// mixes the voices for the host's <see cref="IAudioOutput"/>. With no output everything still runs, silently.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly SlotList<AudioSource> _sources = new();
    private readonly List<OneShot> _oneShots = new();
    private readonly EngineCore _core;
    private bool _reportedSilent;

    public AudioSystem(EngineCore core) => _core = core;

    public static AudioSystem Current => Of(EngineCore.Current);

    public static AudioSystem Of(EngineCore core) => core.GetOrAddService(() => new AudioSystem(core));

    public FrameStage Stage => FrameStage.LateSystems;
    public int Order => 100;

    /// <summary>The host's device; null headless.</summary>
    public IAudioOutput? Output { get; set; }

    public float MasterVolume { get; set; } = 1f;

    public int PlayingCount => _sources.Count + _oneShots.Count;

    internal void Attach(AudioSource s) => _sources.Add(s);

    internal void Detach(AudioSource s) => _sources.Remove(s);

    internal void PlayOneShot(AudioClip? clip, float volume)
    {
        if (clip is null || clip.Samples.Length == 0)
        {
            return;
        }
        _oneShots.Add(new OneShot(clip, volume));
    }

    public void Tick()
    {
        var dt = _core.TimeState.UnscaledDeltaTime;
        // Walks backwards because Detach can remove the current source during the loop.
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            // Catches sources that were destroyed or lost their clip while playing.
            if (!s.IsAlive || s.clip is null)
            {
                s.IsPlaying = false;
                Detach(s);
                continue;
            }
            var len = s.clip.Length;
            s.Time += dt;
            if (s.Time >= len)
            {
                if (s.loop && len > 0)
                {
                    // Keeps the overshoot, so a Time of 1.05 in a clip of length 1 becomes 0.05.
                    // The length check above makes an empty clip end even when it is set to loop.
                    s.Time %= len;
                }
                else
                {
                    s.Time = len;
                    s.IsPlaying = false;
                    Detach(s);
                }
            }
        }
        if (Output is null || !Output.IsAvailable)
        {
            ReportSilentOnce();
            // Mix is what advances one-shots when there is a device; without this call they would
            // stay in the list and PlayingCount would keep growing.
            AdvanceOneShotsSilently(dt);
            return;
        }
        Output.Update(this);
    }

    /// <summary>Adds the playing voices into <paramref name="buffer"/> (cleared first) at the output's rate and advances them.</summary>
    public void Mix(Span<float> buffer, int sampleRate)
    {
        buffer.Clear();
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.clip is { } clip && s.IsPlaying)
            {
                s.SamplePosition = MixVoice(buffer, sampleRate, clip, s.SamplePosition, s.volume * MasterVolume, s.loop);
            }
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            o.Position = MixVoice(buffer, sampleRate, o.Clip, o.Position, o.Volume * MasterVolume, false);
            if (o.Position >= o.Clip.Samples.Length)
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Adds one voice to the buffer and returns the position to resume from. A 22050 Hz clip at a
    /// 44100 Hz output has a step of 32768, half a sample, so each source sample is used twice.
    /// </summary>
    private static long MixVoice(Span<float> buffer, int rate, AudioClip clip, long position, float gain, bool loop)
    {
        var src = clip.Samples;
        if (src.Length == 0)
        {
            return position;
        }
        // Clips at another rate are stepped in fixed point; fine for effects, no interpolation needed.
        var step = (long)((double)clip.SampleRate / rate * 65536);
        var pos = position;
        for (var i = 0; i < buffer.Length; i++)
        {
            var idx = pos >> 16;
            if (idx >= src.Length)
            {
                if (!loop)
                {
                    return (long)src.Length << 16;
                }
                // Subtracting the length instead of resetting to zero keeps the fraction, so the
                // loop stays in time.
                pos -= (long)src.Length << 16;
                idx = pos >> 16;
            }
            buffer[i] += src[idx] * gain;
            pos += step;
        }
        return pos;
    }

    private void AdvanceOneShotsSilently(float dt)
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            // The cast comes before the shift, so only whole samples are added: 0.5 s at 44100 Hz
            // adds 22050 << 16.
            o.Position += (long)(dt * o.Clip.SampleRate) << 16;
            if ((o.Position >> 16) >= o.Clip.Samples.Length)
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    private void ReportSilentOnce()
    {
        // Having no Output at all is normal for a headless host and is not logged; only an
        // unavailable device is.
        if (_reportedSilent || Output is null)
        {
            return;
        }
        _reportedSilent = true;
        _core.Log.Info("Audio: no output device could be opened; the game runs silently.");
    }

    /// <summary>
    /// The volume is fixed when the voice starts, while MasterVolume is applied at mixing time and
    /// so still affects it.
    /// </summary>
    private sealed class OneShot(AudioClip clip, float volume)
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; } = volume;
        public long Position { get; set; }
    }
}
