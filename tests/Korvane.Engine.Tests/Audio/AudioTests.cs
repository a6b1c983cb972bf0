/*
 * Checks the audio path from source to mix: synthesised sound and music recipes, WAV decoding,
 * source playback over time, and the summed output buffer. Synthesis and decoding work without an
 * engine, whereas the playback, mixing and resource tests first create a HeadlessHost. Sound is
 * judged by numbers, with Energy measuring how loud a stretch of a clip is and Wav building an
 * input file in memory.
 */
using System.Buffers.Binary;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class AudioTests
{
    [Fact]
    public void SoundRecipeLastsUntilItsLongestLayerHasReleased()
    {
        // The first layer ends at 0.1 + 0.05 = 0.15 s and the second at 0.2 + 0.1 + 0.1 = 0.4 s,
        // so the clip lasts 0.4 s and is silent from 0.15 to 0.2 s.
        var recipe = new SoundRecipe
        {
            layers =
            {
                new SoundLayer { wave = Waveform.Square, duration = 0.1f, release = 0.05f, frequency = 440, frequencyEnd = 880 },
                new SoundLayer { wave = Waveform.Noise, delay = 0.2f, duration = 0.1f, release = 0.1f, frequency = 2000 },
            },
        };
        var clip = recipe.Synthesize("Test");
        Assert.Equal(0.4f, clip.Length, 2);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // The three windows lie inside the first layer, the silence and the second layer, clear of
        // the edges where attack or release could blur the reading.
        var early = Energy(clip, 0.02f, 0.08f);
        var gap = Energy(clip, 0.16f, 0.19f);
        var late = Energy(clip, 0.22f, 0.28f);
        Assert.True(early > 0.05 && late > 0.05, $"both layers sound: {early:0.000}, {late:0.000}");
        Assert.True(gap < 0.001, $"silence between the layers: {gap}");
    }

    /// <summary>
    /// A4 is the 440 Hz reference and each semitone multiplies by the twelfth root of two, so C4,
    /// nine semitones lower, is 440 * 2^(-9/12) = 261.63 Hz. A rest and an unknown name both give
    /// 0, so the frequency alone does not tell them apart.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185.00f)]
    [InlineData("Bb2", 116.54f)]
    [InlineData(".", 0f)]
    [InlineData("H4", 0f)]
    public void NotesUseEqualTemperament(string note, float hz) => Assert.Equal(hz, MusicRecipe.NoteFrequency(note), 1);

    [Fact]
    public void MusicLoopLastsItsStepsAndBadNotesAreNamed()
    {
        // At 120 beats a minute with 4 steps per beat, one step takes 0.5 / 4 = 0.125 s. Pattern A
        // has 8 steps and B has 4, so the sequence A, B, A comes to 20 steps or 2.5 s.
        var music = new MusicRecipe
        {
            tempo = 120,
            stepsPerBeat = 4,
            instruments = { new MusicInstrument { name = "lead" }, new MusicInstrument { name = "kick", wave = Waveform.Sine, pitchSlide = 0.3f } },
            patterns =
            {
                new MusicPattern { name = "A", tracks = { new MusicTrack { instrument = "lead", notes = "C4 - E4 . G4 - - ." }, new MusicTrack { instrument = "kick", notes = "C2 . . . C2 . . ." } } },
                new MusicPattern { name = "B", tracks = { new MusicTrack { instrument = "lead", notes = "A4 . . ." } } },
            },
            sequence = { "A", "B", "A" },
        };
        var clip = music.Synthesize("Theme");
        Assert.Equal(20 * 0.125f, clip.Length, 2);
        Assert.True(Energy(clip, 0, 0.1f) > 0.01);

        // Breaks the recipe after it has been synthesised, so the same object serves for the
        // validation checks.
        music.patterns[1].tracks[0].notes = "A4 X9";
        Assert.Contains("'X9' is not a note", music.Validate());
        music.sequence.Add("Missing");
        // Restores a valid note first, leaving the missing pattern as the mistake under test.
        music.patterns[1].tracks[0].notes = "A4";
        Assert.Contains("names no pattern 'Missing'", music.Validate());
    }

    [Fact]
    public void WavFilesBecomeMonoClips()
    {
        // 16-bit stereo, 8000 Hz, 4 frames: left and right are averaged.
        short[] frames = [16384, 0, -16384, -16384, 32767, 32767, 0, 0];
        // Samples are interleaved left then right and scale by 32768: 16384 and 0 become 0.5 and
        // 0, averaging 0.25. The 32767 pair comes out just below 1, which three decimals round to
        // 1.
        var wav = Wav(8000, 2, frames);
        var clip = WavReader.Read(wav, "Test");
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(4, clip.Samples.Length);
        Assert.Equal(0.25f, clip.Samples[0], 3);
        Assert.Equal(-0.5f, clip.Samples[1], 3);
        Assert.Equal(1f, clip.Samples[2], 3);
        // Four frames at 8000 Hz last 0.0005 s. Length counts frames, not the eight stored
        // samples.
        Assert.Equal(0.0005f, clip.Length, 5);
        // Twenty zero bytes carry no RIFF marker, and the reader must answer with a
        // FormatException.
        Assert.Throws<FormatException>(() => WavReader.Read(new byte[20], "Broken"));
    }

    [Fact]
    public void SourcesKeepTimeHeadlessAndStopAtTheEndUnlessLooping()
    {
        using var host = new HeadlessHost();
        // 22050 samples make half a second at the clip's default rate. They are silent, because
        // the test is about elapsed time rather than sound.
        var clip = new AudioClip("Half", new float[22050]);
        var once = new SceneObject("Once").AddComponent<AudioSource>();
        var looped = new SceneObject("Loop").AddComponent<AudioSource>();
        once.clip = clip;
        looped.clip = clip;
        looped.loop = true;
        once.Play();
        looped.Play();
        host.RunFor(0.25f);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.25f, once.Time, 2);
        // After 0.75 s in total the plain source has passed its 0.5 s end, while the looping one
        // has wrapped to 0.75 - 0.5 = 0.25 s.
        host.RunFor(0.5f);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.25f, looped.Time, 2);
        looped.Stop();
        Assert.False(looped.IsPlaying);
        // Reaches zero because one source ended by itself and the other was stopped; both ways
        // must take a source out of the playing set.
        Assert.Equal(0, AudioSystem.Current.PlayingCount);
    }

    [Fact]
    public void TheMixAddsPlayingSourcesAtTheirVolume()
    {
        using var host = new HeadlessHost();
        var samples = new float[100];
        Array.Fill(samples, 0.5f);
        var src = new SceneObject("S").AddComponent<AudioSource>();
        // Both clips use the 1000 Hz rate that is passed to Mix, so one buffer slot corresponds to
        // one clip sample.
        src.clip = new AudioClip("Flat", samples, 1000);
        src.volume = 0.5f;
        src.Play();
        AudioSource.PlayOneShot(new AudioClip("Blip", [1f, 1f], 1000), 0.2f);
        var buffer = new float[4];
        AudioSystem.Current.Mix(buffer, 1000);
        // The flat source adds 0.5 * 0.5 = 0.25 to all four slots. The two-sample blip adds 1 *
        // 0.2 to the first two, giving 0.45 there and nothing afterwards.
        Assert.Equal(new[] { 0.45f, 0.45f, 0.25f, 0.25f }, buffer.Select(v => MathF.Round(v, 3)).ToArray());
    }

    [Fact]
    public void RecipesLoadThroughResources()
    {
        var root = Path.Combine(Path.GetTempPath(), "korvane-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        try
        {
            // A single layer without a delay lasts duration plus release, 0.3 + 0.1 = 0.4 s, which
            // the loaded clip must match.
            File.WriteAllText(Path.Combine(root, "Sounds", "Beep.json"), """
                { "$type": "sound", "layers": [ { "wave": "triangle", "duration": 0.3, "release": 0.1, "frequency": 660 } ] }
                """);
            File.WriteAllText(Path.Combine(root, "Sounds", "Bad.json"), """{ "$type": "sound", "layers": [ { "wave": "kazoo" } ] }""");
            using var host = new HeadlessHost(root);
            var clip = Resources.Load<AudioClip>("Sounds/Beep");
            Assert.NotNull(clip);
            Assert.Equal(0.4f, clip!.Length, 2);
            // ThrowsAny accepts derived exception types, so the test fixes the file name in the
            // message and not the exact class.
            var e = Assert.ThrowsAny<Exception>(() => Resources.Load<AudioClip>("Sounds/Bad"));
            Assert.Contains("Bad.json", e.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Mean of the squared samples between two times in seconds, with the end excluded and cut to
    /// the clip's length. A constant 0.5 gives 0.25. A window that holds no samples returns 0
    /// instead of dividing by zero.
    /// </summary>
    private static double Energy(AudioClip clip, float from, float to)
    {
        var a = (int)(from * clip.SampleRate);
        var b = Math.Min(clip.Samples.Length, (int)(to * clip.SampleRate));
        var sum = 0.0;
        for (var i = a; i < b; i++)
        {
            sum += clip.Samples[i] * clip.Samples[i];
        }
        return b > a ? sum / (b - a) : 0;
    }

    /// <summary>
    /// Builds a canonical 44-byte PCM header followed by little-endian 16-bit samples, which the
    /// caller supplies already interleaved by channel.
    /// </summary>
    private static byte[] Wav(int rate, int channels, short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }
        var wav = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own 8-byte preamble, hence 36 and not 44. The eight samples
        // used above take 16 bytes, so this field holds 52.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        // Bytes per second, then bytes per frame: 8000 Hz stereo gives 32000 and 4. Both must
        // follow the rate and channel count for the header to be consistent.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), data.Length);
        data.CopyTo(wav.AsSpan(44));
        return wav;
    }
}
