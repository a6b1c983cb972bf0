namespace Korvane.Engine;

/// <summary>One problem in a content file, located by file, line and the JSON path of the member.</summary>
public readonly record struct ContentError(string File, int Line, string JsonPath, string Message)
{
    public override string ToString() => JsonPath.Length == 0 ? $"{File}:{Line}: {Message}" : $"{File}:{Line}: {JsonPath}: {Message}";
}
