using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvane.Engine.Audio;

/// <summary>
/// Turns sound files into clips: WAV as is, "$type": "sound" and "music" recipes synthesised at load.
/// The one place that knows how audio files are hooked into the resource loader.
/// </summary>
public static class AudioContent
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>Loads a .wav or recipe .json file; throws <see cref="FormatException"/> naming the file on bad data.</summary>
    public static AudioClip LoadFile(string fullPath, string resourcePath)
    {
        AudioClip clip;
        if (fullPath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            clip = WavReader.Read(File.ReadAllBytes(fullPath), resourcePath);
        }
        else
        {
            clip = LoadRecipe(File.ReadAllText(fullPath), resourcePath, fullPath);
        }
        clip.ResourcePath = resourcePath;
        return clip;
    }

    /// <summary>Synthesises a recipe from its JSON text ("$type" "sound" or "music").</summary>
    public static AudioClip LoadRecipe(string json, string resourcePath, string fileForMessages)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var kind = doc.RootElement.TryGetProperty("$type", out var t) ? t.GetString() : null;
            var body = StripType(doc.RootElement);
            return kind switch
            {
                "sound" => JsonSerializer.Deserialize<SoundRecipe>(body, Options)!.Synthesize(resourcePath),
                "music" => JsonSerializer.Deserialize<MusicRecipe>(body, Options)!.Synthesize(resourcePath),
                _ => throw new FormatException($"{fileForMessages}: $.$type must be \"sound\" or \"music\", not \"{kind}\"."),
            };
        }
        catch (JsonException e)
        {
            throw new FormatException($"{fileForMessages}:{(e.LineNumber ?? 0) + 1}: {e.Path}: {e.Message}", e);
        }
    }

    private static string StripType(JsonElement root)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name != "$type")
                {
                    p.WriteTo(w);
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
