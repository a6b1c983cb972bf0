namespace Korvane.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}

/// <summary>An oscillator with an ADSR envelope; the frequency slides from <see cref="frequency"/> to <see cref="frequencyEnd"/>.</summary>
public sealed class SoundLayer
{
    public Waveform wave = Waveform.Sine;

    /// <summary>Start in seconds after the sound begins.</summary>
    public float delay;

    /// <summary>Seconds from key-down to key-up (the release follows).</summary>
    public float duration = 0.2f;

    public float frequency = 440f;

    /// <summary>0 = no slide.</summary>
    public float frequencyEnd;

    public float volume = 1f;
    public float attack = 0.005f;
    public float decay = 0.05f;

    /// <summary>Level held after the decay, 0..1.</summary>
    public float sustain = 0.7f;

    public float release = 0.08f;

    /// <summary>Fraction of a square wave's period spent high.</summary>
    public float dutyCycle = 0.5f;

    public float vibratoRate;

    /// <summary>Vibrato depth in semitones.</summary>
    public float vibratoDepth;
}

/// <summary>A sound effect written as text: layers of oscillators mixed together ("$type": "sound").</summary>
public sealed class SoundRecipe
{
    public float volume = 1f;
    public List<SoundLayer> layers = new();

    /// <summary>Deterministic noise (the same file always sounds the same).</summary>
    public int seed = 1;

    public AudioClip Synthesize(string name, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var length = 0f;
        foreach (var l in layers)
        {
            length = MathF.Max(length, l.delay + l.duration + l.release);
        }
        var samples = new float[(int)MathF.Ceiling(length * sampleRate)];
        var rng = new NoiseSource(seed);
        foreach (var l in layers)
        {
            Synth.RenderLayer(samples, sampleRate, l, (int)(l.delay * sampleRate), l.frequency, l.frequencyEnd > 0 ? l.frequencyEnd : l.frequency, l.duration, volume, rng);
        }
        Synth.Limit(samples);
        return new AudioClip(name, samples, sampleRate);
    }
}
