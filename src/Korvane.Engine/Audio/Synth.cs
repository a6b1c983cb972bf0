/*
 * Renders oscillator voices into a shared buffer and rounds off its peaks. RenderLayer turns a
 * running phase into a wave value, scales it by Envelope and adds it to what is already there. The
 * recipes render their layers first and call Limit once afterwards, because it has to see the sum.
 * NoiseSource carries its state from one call to the next, so the render order is part of the
 * result.
 */
namespace Korvane.Engine.Audio;

/// <summary>Oscillators, envelopes and a soft limiter shared by sound and music recipes.</summary>
internal static class Synth
{
    /// <summary>
    /// start is in samples and hold in seconds; f0 and f1 are used instead of the layer's own
    /// frequencies. f0 must not be zero, since the slide divides by it.
    /// </summary>
    public static void RenderLayer(float[] into, int rate, SoundLayer l, int start, float f0, float f1, float hold, float gain, NoiseSource noise)
    {
        var total = (int)((hold + l.release) * rate);
        var phase = 0.0;
        var noiseValue = 0f;
        var lastNoiseCycle = -1L;
        for (var i = 0; i < total; i++)
        {
            var at = start + i;
            if (at >= into.Length)
            {
                break;
            }
            var t = (float)i / rate;
            var slide = hold > 0 ? Math.Clamp(t / hold, 0, 1) : 1;
            // Exponential slide sounds even across octaves.
            var freq = f0 * MathF.Pow(f1 / f0, slide);
            if (l.vibratoDepth > 0 && l.vibratoRate > 0)
            {
                freq *= MathF.Pow(2, l.vibratoDepth * MathF.Sin(2 * MathF.PI * l.vibratoRate * t) / 12f);
            }
            // Adding up the phase, instead of multiplying frequency by time, keeps the wave
            // continuous while slide and vibrato change the pitch.
            phase += freq / rate;
            var p = (float)(phase - Math.Floor(phase));
            float v;
            switch (l.wave)
            {
                case Waveform.Square:
                    v = p < l.dutyCycle ? 1 : -1;
                    break;
                case Waveform.Saw:
                    v = (2 * p) - 1;
                    break;
                case Waveform.Triangle:
                    // Rises from -1 at p = 0 to 1 at p = 0.5 and falls back.
                    v = 1 - (4 * MathF.Abs(p - 0.5f));
                    break;
                case Waveform.Noise:
                    // A new random value every cycle makes the noise pitch follow the frequency.
                    var cycle = (long)(phase * 2);
                    // The counter moves twice per period, so 440 Hz draws 880 values a second. Its
                    // start at -1 forces a draw on the first sample.
                    if (cycle != lastNoiseCycle)
                    {
                        lastNoiseCycle = cycle;
                        noiseValue = noise.Next();
                    }
                    v = noiseValue;
                    break;
                default:
                    v = MathF.Sin(2 * MathF.PI * p);
                    break;
            }
            into[at] += v * Envelope(l, t, hold) * l.volume * gain;
        }
    }

    public static float Envelope(SoundLayer l, float t, float hold)
    {
        float level;
        if (t < l.attack)
        {
            level = l.attack > 0 ? t / l.attack : 1;
        }
        else if (t < l.attack + l.decay)
        {
            // With attack 0.005, decay 0.05 and sustain 0.7, t = 0.03 is halfway through the decay
            // and gives 0.85.
            level = 1 - ((1 - l.sustain) * ((t - l.attack) / l.decay));
        }
        else
        {
            level = l.sustain;
        }
        if (t >= hold)
        {
            // Release from whatever level the key-up found, so short notes do not click.
            var atRelease = Envelope(l, MathF.Min(hold, MathF.Max(0, hold - 1e-6f)), float.MaxValue);
            // The nested call gets float.MaxValue as its hold, so it cannot reach this branch and
            // the recursion ends after one level.
            level = l.release > 0 ? atRelease * MathF.Max(0, 1 - ((t - hold) / l.release)) : 0;
        }
        return level;
    }

    /// <summary>Keeps the mix inside [-1, 1] without hard clipping loud peaks.</summary>
    public static void Limit(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (s > 0.8f || s < -0.8f)
            {
                // Only the part above 0.8 is squeezed, and the curve joins smoothly there: 1.0
                // becomes about 0.95.
                samples[i] = MathF.Sign(s) * (0.8f + (0.2f * MathF.Tanh((MathF.Abs(s) - 0.8f) / 0.2f)));
            }
        }
    }
}

/// <summary>A small seeded noise generator so recipes are reproducible.</summary>
internal sealed class NoiseSource
{
    private uint _state;

    /// <summary>
    /// Adding 1 gives seed 0 a nonzero state; from zero, the shifts in Next would produce zero
    /// forever.
    /// </summary>
    public NoiseSource(int seed) => _state = (uint)seed * 2654435761u + 1u;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        // The low 24 bits divided by 2^23 lie from 0 to just under 2, so the result is in [-1, 1).
        return ((_state & 0xFFFFFF) / (float)0x800000) - 1f;
    }
}
