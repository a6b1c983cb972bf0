namespace Korvane.Game.Tests;

/// <summary>Small content folders written for one test, for edge cases that need particular numbers.</summary>
internal static class TestContent
{
    public static string Folder(IEnumerable<(string Path, string Text)> files)
    {
        var root = Path.Combine(Path.GetTempPath(), "korvane-test-content", Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            Write(root, path, text);
        }
        Directory.CreateDirectory(root);
        return root;
    }

    public static void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
