using System.Text;

namespace Korvane.Engine;

/// <summary>The few file operations the preferences store needs, so tests can make a save fail half-way.</summary>
public interface IPreferencesFileSystem
{
    bool FileExists(string path);
    string ReadAllText(string path);
    void CreateDirectory(string path);

    /// <summary>Writes the text and forces it to the disk before returning.</summary>
    void WriteDurably(string path, string text);

    /// <summary>Replaces <paramref name="destination"/> by <paramref name="source"/> in one step (a rename).</summary>
    void ReplaceWith(string source, string destination);

    void Move(string source, string destination);
    void Delete(string path);
}

/// <summary>The real disk.</summary>
public sealed class DiskFileSystem : IPreferencesFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurably(string path, string text)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void ReplaceWith(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination) => File.Move(source, destination);

    public void Delete(string path) => File.Delete(path);
}
