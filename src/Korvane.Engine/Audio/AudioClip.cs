namespace Korvane.Engine.Audio;

/// <summary>Mono samples in [-1, 1] at <see cref="SampleRate"/>: a WAV file, or a sound or music recipe synthesised once at load.</summary>
public sealed class AudioClip : EngineObject
{
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        }
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Resource path the clip was loaded from ("" when made in code).</summary>
    public string ResourcePath { get; internal set; } = "";

    internal override void DestroyNow() => IsAlive = false;
}
