/*
 * Parses a JSON content file and maps JSON paths to line numbers for error messages. Parse first
 * records where each line starts, then builds the element tree, and last runs IndexLines, which
 * reads the same bytes again and stores a line for each path. LineOf and ErrorAt answer from that
 * map afterwards. Syntax errors leave as ContentException.
 */
using System.Text;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// A parsed JSON content file that remembers the line of every member and array element, so errors can say
/// "file:line: $.units[2].damage". JsonDocument keeps no positions, so one extra reader pass records them.
/// </summary>
public sealed class ContentDocument
{
    /// <summary>
    /// IndexLines must use the same comment and trailing comma settings, or its pass would throw on
    /// text that parsed here.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Keys are full paths such as "$.units[2].damage"; the first line stored for a path stays.
    /// </summary>
    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);
    /// <summary>
    /// Byte offsets of line starts, ascending as LineAt's binary search needs, counted after any
    /// byte order mark.
    /// </summary>
    private readonly int[] _lineStarts;

    private ContentDocument(string fullPath, string displayPath, JsonElement root, int[] lineStarts)
    {
        FullPath = fullPath;
        DisplayPath = displayPath;
        Root = root;
        _lineStarts = lineStarts;
    }

    public string FullPath { get; }

    /// <summary>The file as messages name it: relative to the content folder's parent ("content/Units/Archer.json") when inside it.</summary>
    public string DisplayPath { get; }

    public JsonElement Root { get; }

    /// <summary>Reads and parses a file; a syntax error becomes a <see cref="ContentException"/> with its line.</summary>
    public static ContentDocument Load(string fullPath, string? contentRoot = null)
    {
        var display = DisplayPathFor(fullPath, contentRoot);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (IOException e)
        {
            throw new ContentException(display, $"cannot read the file: {e.Message}");
        }
        return Parse(bytes, fullPath, display);
    }

    public static ContentDocument Parse(string text, string displayPath) => Parse(Encoding.UTF8.GetBytes(text), displayPath, displayPath);

    private static ContentDocument Parse(byte[] bytes, string fullPath, string display)
    {
        var span = bytes.AsSpan();
        // The JSON parser rejects a byte order mark, so it is cut off before the offsets are
        // counted.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        var starts = new List<int> { 0 };
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(span.ToArray(), DocumentOptions);
            // The clone outlives the document, which is disposed at the end of this block.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            // The parser counts lines from 0, messages from 1.
            var line = (int)(e.LineNumber ?? 0) + 1;
            throw new ContentException(new[] { new ContentError(display, line, "", $"malformed JSON: {FirstSentence(e.Message)}") });
        }
        var result = new ContentDocument(fullPath, display, root, starts.ToArray());
        result.IndexLines(span);
        return result;
    }

    /// <summary>Line (1-based) of the member or element at a JSON path; the nearest enclosing one when unknown.</summary>
    public int LineOf(string jsonPath)
    {
        var p = jsonPath;
        while (p.Length > 0)
        {
            if (_lines.TryGetValue(p, out var line))
            {
                return line;
            }
            // Drops the last path step and tries again: "$.units[2].damage" falls back to
            // "$.units[2]", then "$.units", then "$".
            var cut = Math.Max(p.LastIndexOf('.'), p.LastIndexOf('['));
            if (cut <= 0)
            {
                break;
            }
            p = p[..cut];
        }
        return 1;
    }

    public ContentError ErrorAt(string jsonPath, string message) => new(DisplayPath, LineOf(jsonPath), jsonPath, message);

    public static string DisplayPathFor(string fullPath, string? contentRoot)
    {
        if (!string.IsNullOrEmpty(contentRoot))
        {
            var root = Path.GetFullPath(contentRoot);
            var full = Path.GetFullPath(fullPath);
            var rel = Path.GetRelativePath(root, full);
            // A relative path that starts with ".." or is still rooted, as between two Windows
            // drives, lies outside the content folder and is shown in full.
            if (!rel.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(rel))
            {
                // GetFileName returns an empty string for a path that ends in a separator, so that
                // is trimmed first.
                return Path.Combine(Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)), rel).Replace('\\', '/');
            }
        }
        return fullPath.Replace('\\', '/');
    }

    private void IndexLines(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var stack = new List<(bool IsArray, string Path, int Index)>();
        // Read only while the innermost container is an object, where a property name has come
        // just before the value, so a stale name does no harm inside arrays.
        string? pendingName = null;
        while (reader.Read())
        {
            var line = LineAt(reader.TokenStartIndex);
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    pendingName = reader.GetString() ?? "";
                    // An object member gets the line of its name, not of its value, which may
                    // start further down.
                    _lines.TryAdd(stack[^1].Path + "." + pendingName, line);
                    break;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    var path = NextValuePath(stack, pendingName, line);
                    stack.Add((reader.TokenType == JsonTokenType.StartArray, path, 0));
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    stack.RemoveAt(stack.Count - 1);
                    break;
                default:
                    // Scalars must pass through here too, because the call advances the array
                    // index for the elements after them.
                    NextValuePath(stack, pendingName, line);
                    break;
            }
        }
    }

    private string NextValuePath(List<(bool IsArray, string Path, int Index)> stack, string? pendingName, int line)
    {
        if (stack.Count == 0)
        {
            _lines.TryAdd("$", line);
            return "$";
        }
        var top = stack[^1];
        string path;
        if (top.IsArray)
        {
            path = $"{top.Path}[{top.Index}]";
            // The stack holds value tuples, so the raised index has to be written back.
            stack[^1] = (true, top.Path, top.Index + 1);
            _lines.TryAdd(path, line);
        }
        else
        {
            path = top.Path + "." + pendingName;
        }
        return path;
    }

    private int LineAt(long offset)
    {
        var i = Array.BinarySearch(_lineStarts, (int)offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    private static string FirstSentence(string message)
    {
        // Cuts the message before " Path:" when that text occurs; otherwise the message is kept
        // whole.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
