using System.Text.Json;

namespace Korvane.Progress;

/// <summary>Turns a stored text into a record, telling apart "no record" from "a text that cannot be a record".</summary>
internal static class PlayerProgressReader
{
    /// <summary>
    /// Returns the record, or null. <paramref name="problem"/> is set when the text is not valid JSON or holds
    /// members of the wrong type (the caller keeps such a text aside); a JSON null is simply no record.
    /// </summary>
    public static PlayerProgress? Read(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the stored text is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return null;
            }
            var progress = ProgressJson.Deserialize(root);
            progress?.Repair(root);
            return progress;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
