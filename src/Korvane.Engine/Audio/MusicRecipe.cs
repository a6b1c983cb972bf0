/*
 * Renders patterns of note tokens into a single sample buffer. Synthesize calls Validate first,
 * which ensures that the names it looks up resolve and the tokens it reads are notes, rests or
 * holds; the null-forgiving lookups rely on that. It then walks the sequence and has
 * Synth.RenderLayer add each note to the buffer, with the tracks of a pattern sounding together
 * and patterns following one another. Synth.Limit runs last, on the finished sum. The public
 * fields are the JSON keys of recipe files, so renaming one breaks existing recipes.
 */
namespace Korvane.Engine.Audio;

/// <summary>A voice of a music recipe: the oscillator and envelope its notes play with.</summary>
public sealed class MusicInstrument
{
    /// <summary>
    /// Tracks refer to this by exact, case-sensitive match; among equal names the first in the list
    /// is used.
    /// </summary>
    public string name = "";
    public Waveform wave = Waveform.Square;
    public float volume = 0.5f;
    public float attack = 0.005f;
    public float decay = 0.08f;
    public float sustain = 0.6f;
    public float release = 0.05f;
    public float dutyCycle = 0.5f;

    /// <summary>Frequency factor reached by the end of each note (drums: 0.3 for a falling kick).</summary>
    public float pitchSlide = 1f;
}

/// <summary>One instrument's line in a pattern: one token per step - a note ("C4", "F#3", "Bb2"), "." rest, "-" hold.</summary>
public sealed class MusicTrack
{
    public string instrument = "";
    public string notes = "";
}

/// <summary>
/// A pattern lasts as long as its longest track. Shorter tracks are not repeated to fill it.
/// </summary>
public sealed class MusicPattern
{
    public string name = "";
    public List<MusicTrack> tracks = new();
}

/// <summary>Looping music as a step sequencer ("$type": "music"): patterns of steps played in <see cref="sequence"/> order.</summary>
public sealed class MusicRecipe
{
    public float tempo = 120f;
    public int stepsPerBeat = 4;
    public float volume = 0.6f;
    public List<MusicInstrument> instruments = new();
    public List<MusicPattern> patterns = new();
    public List<string> sequence = new();

    /// <summary>
    /// Tempo 120 with 4 steps per beat gives 60 / 120 / 4 = 0.125 s. The lower bound of 1 prevents
    /// a division by zero.
    /// </summary>
    public float StepSeconds => 60f / tempo / Math.Max(1, stepsPerBeat);

    /// <summary>Renders one pass of the sequence; the clip is meant to loop.</summary>
    public AudioClip Synthesize(string name, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var problem = Validate();
        if (problem is not null)
        {
            throw new FormatException($"{name}: {problem}");
        }
        var step = StepSeconds;
        var totalSteps = 0;
        foreach (var p in sequence)
        {
            totalSteps += PatternSteps(Find(p)!);
        }
        // 32 steps of 0.125 s at 44100 Hz give 176400 samples. The buffer ends with the last step,
        // so a release running past the loop point is cut off.
        var samples = new float[(int)MathF.Ceiling(totalSteps * step * sampleRate)];
        // The fixed seed makes a recipe render the same each time. The notes share this source, so
        // their order decides which noise values each gets.
        var noise = new NoiseSource(7);
        var offset = 0;
        foreach (var patternName in sequence)
        {
            var pattern = Find(patternName)!;
            foreach (var track in pattern.tracks)
            {
                var inst = instruments.Find(i => i.name == track.instrument)!;
                // Frequency, duration and delay keep their defaults here, because RenderLayer
                // takes pitch, hold and start as arguments.
                var layer = new SoundLayer { wave = inst.wave, volume = inst.volume, attack = inst.attack, decay = inst.decay, sustain = inst.sustain, release = inst.release, dutyCycle = inst.dutyCycle };
                var tokens = Tokens(track.notes);
                for (var i = 0; i < tokens.Length; i++)
                {
                    var freq = NoteFrequency(tokens[i]);
                    // Skips rests and holds. The note before a hold has already counted it, and a
                    // hold after a rest stays silent.
                    if (freq <= 0)
                    {
                        continue;
                    }
                    var held = 1;
                    // "C4 - - ." gives held = 3, which is 0.375 s at 0.125 s per step.
                    while (i + held < tokens.Length && tokens[i + held] == "-")
                    {
                        held++;
                    }
                    // Computed from the step number, not by adding up lengths, so rounding does
                    // not build up over the piece.
                    var start = (int)((offset + i) * step * sampleRate);
                    // Key-up comes half a release before the step ends, so neighbouring notes
                    // overlap slightly. One step of 0.125 s with release 0.05 is held for 0.1 s
                    // and fades out at 0.15 s.
                    Synth.RenderLayer(samples, sampleRate, layer, start, freq, freq * inst.pitchSlide, (held * step) - (inst.release * 0.5f), volume, noise);
                }
            }
            offset += PatternSteps(pattern);
        }
        Synth.Limit(samples);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A description of the first inconsistency, or null.</summary>
    public string? Validate()
    {
        if (tempo <= 0)
        {
            return "tempo must be positive";
        }
        if (sequence.Count == 0)
        {
            return "sequence is empty";
        }
        // Only patterns named in the sequence are checked, so an unused one may contain bad notes
        // without an error.
        for (var s = 0; s < sequence.Count; s++)
        {
            var p = Find(sequence[s]);
            if (p is null)
            {
                return $"sequence[{s}] names no pattern '{sequence[s]}'";
            }
            for (var t = 0; t < p.tracks.Count; t++)
            {
                if (instruments.Find(i => i.name == p.tracks[t].instrument) is null)
                {
                    return $"pattern '{p.name}' tracks[{t}].instrument '{p.tracks[t].instrument}' names no instrument";
                }
                foreach (var token in Tokens(p.tracks[t].notes))
                {
                    // NoteFrequency returns 0 for rests and holds as well, so they have to be
                    // ruled out first.
                    if (token != "." && token != "-" && NoteFrequency(token) <= 0)
                    {
                        return $"pattern '{p.name}' tracks[{t}].notes: '{token}' is not a note (use C4, F#3, Bb2, '.' or '-')";
                    }
                }
            }
        }
        return null;
    }

    /// <summary>Equal temperament, A4 = 440 Hz; 0 for rests, holds and anything that is not a note.</summary>
    public static float NoteFrequency(string token)
    {
        if (token.Length < 2)
        {
            return 0;
        }
        // Semitones above C; -100 marks a letter that is no note.
        var semis = char.ToUpperInvariant(token[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
        };
        if (semis < 0)
        {
            return 0;
        }
        var i = 1;
        // The accidental is case-sensitive although the letter is not, so "bb3" reads as B flat 3.
        if (token[i] == '#')
        {
            semis++;
            i++;
        }
        else if (token[i] == 'b')
        {
            semis--;
            i++;
        }
        // Also rejects a token that has no octave, such as "C#".
        if (!int.TryParse(token.AsSpan(i), out var octave))
        {
            return 0;
        }
        // A4 gives 5 * 12 + 9 = 69 and so 440 Hz. Accidentals may cross the octave: Cb4 gives 60 -
        // 1 = 59, the same as B3.
        var midi = ((octave + 1) * 12) + semis;
        return 440f * MathF.Pow(2, (midi - 69) / 12f);
    }

    private MusicPattern? Find(string name) => patterns.Find(p => p.name == name);

    private static int PatternSteps(MusicPattern p)
    {
        var n = 0;
        foreach (var t in p.tracks)
        {
            n = Math.Max(n, Tokens(t.notes).Length);
        }
        return n;
    }

    /// <summary>
    /// A null separator splits on any white space, and dropping empty entries lets notes be aligned
    /// with extra spaces without adding steps.
    /// </summary>
    private static string[] Tokens(string notes) => notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
}
