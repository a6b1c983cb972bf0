/*
 * Tests the key-value store that keeps settings in prefs.json: saving and reloading, surviving a
 * failed write, setting a damaged file aside and choosing its folder. A test usually writes
 * through one Preferences object and reads through a new one, so the values must really have
 * passed through the disk. CrashingFileSystem is handed to the store to make one write fail, and
 * Dispose removes the temporary folder afterwards.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, unique to each test instance. The folder itself is not created,
    /// so that Save has to do it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-prefs-tests", Guid.NewGuid().ToString("N")[..12]);

    /// <summary>The real disk, except that a chosen write stops half-way through, as a crash or a full disk would.</summary>
    private sealed class CrashingFileSystem : IPreferencesFileSystem
    {
        /// <summary>
        /// Stays set after a failed write; the test must clear it before a later save can succeed.
        /// </summary>
        public bool CrashNextWrite;

        public bool FileExists(string path) => DiskFileSystem.Instance.FileExists(path);
        public string ReadAllText(string path) => DiskFileSystem.Instance.ReadAllText(path);
        public void CreateDirectory(string path) => DiskFileSystem.Instance.CreateDirectory(path);
        public void ReplaceWith(string source, string destination) => DiskFileSystem.Instance.ReplaceWith(source, destination);
        public void Move(string source, string destination) => DiskFileSystem.Instance.Move(source, destination);
        public void Delete(string path) => DiskFileSystem.Instance.Delete(path);

        public void WriteDurably(string path, string text)
        {
            if (!CrashNextWrite)
            {
                DiskFileSystem.Instance.WriteDurably(path, text);
                return;
            }
            // Leaves a torn file at the requested path before throwing, so a store that wrote
            // straight into prefs.json would lose its previous content.
            File.WriteAllText(path, text[..(text.Length / 2)]);
            throw new IOException("simulated crash while writing");
        }
    }

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void SavedValuesComeBackInANewStoreAndTheFolderIsCreated()
    {
        var prefs = new Preferences(_folder);
        // The quotes and the non-ASCII letter check escaping and encoding on the way to disk and
        // back.
        prefs.SetString("Korvane_PlayerProgress", "{\"version\":1,\"name\":\"Zoë\"}");
        prefs.SetInt("level", 12);
        prefs.SetFloat("volume", 0.25f);
        // Set and deleted before the save, so this key must not reach the file.
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");

        prefs.Save();
        var again = new Preferences(_folder);

        Assert.Equal("{\"version\":1,\"name\":\"Zoë\"}", again.GetString("Korvane_PlayerProgress"));
        Assert.Equal((12, 0.25f), (again.GetInt("level"), again.GetFloat("volume")));
        Assert.False(again.HasKey("gone"));
        Assert.Equal("fallback", again.GetString("gone", "fallback"));
        Assert.Equal(Path.Combine(_folder, "prefs.json"), again.FilePath);
    }

    [Fact]
    public void ASaveInterruptedMidWriteLeavesThePreviousFileWholeAndLoadable()
    {
        var files = new CrashingFileSystem();
        var prefs = new Preferences(_folder, files);
        prefs.SetString("progress", "first");
        prefs.Save();
        var before = File.ReadAllText(prefs.FilePath);

        prefs.SetString("progress", new string('x', 5000));
        files.CrashNextWrite = true;
        // Save has to pass the failure on to its caller instead of swallowing it.
        Assert.Throws<IOException>(prefs.Save);

        // An unchanged file means the torn text went to some other path and never replaced
        // prefs.json.
        Assert.Equal(before, File.ReadAllText(prefs.FilePath));
        var reloaded = new Preferences(_folder);
        Assert.Equal("first", reloaded.GetString("progress"));
        // The leftover of the failed write must not make the next load treat the store as damaged.
        Assert.Null(reloaded.QuarantinedFile);
        files.CrashNextWrite = false;
        // The failed save kept the new value in memory, so saving again on the same object is
        // enough to store it, even with the torn leftover around.
        prefs.Save();
        Assert.Equal(5000, new Preferences(_folder).GetString("progress").Length);
    }

    /// <summary>
    /// Three kinds of damage: text cut off inside a string, valid JSON whose root is not an object,
    /// and an entry holding a bare number.
    /// </summary>
    [Theory]
    [InlineData("{ \"progress\": \"half")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"progress\": 3 }")]
    public void AnUnreadableFileIsKeptAsideAndLogged(string text)
    {
        // Created before the store, so that its log is there to receive the warning.
        var host = new HeadlessHost(dataFolder: _folder);
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "prefs.json"), text);

        var prefs = new Preferences(_folder);

        Assert.Equal(0, prefs.Count);
        Assert.NotNull(prefs.QuarantinedFile);
        Assert.Equal(text, File.ReadAllText(prefs.QuarantinedFile!));
        // The damaged file is moved, not copied: its text survives under the new name, and a later
        // save to prefs.json cannot overwrite it.
        Assert.False(File.Exists(prefs.FilePath));
        Assert.Contains(host.Core.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(prefs.QuarantinedFile!, StringComparison.Ordinal));
    }

    [Fact]
    public void TheDefaultFolderIsThePerUserDataFolderEvenBeforeItExists()
    {
        var folder = Preferences.DefaultFolder();

        Assert.True(Path.IsPathRooted(folder), folder);
        Assert.Equal("Korvane", Path.GetFileName(folder));
        if (OperatingSystem.IsLinux())
        {
            // Environment variables belong to the whole process, so the old value is put back in
            // the finally block, even when an assertion fails.
            var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            try
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_folder, "not-yet-created"));
                Assert.Equal(Path.Combine(_folder, "not-yet-created", "Korvane"), Preferences.DefaultFolder());
                // Passing null removes the variable, which leads to the fallback below the home
                // folder.
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
                Assert.EndsWith(Path.Combine(".local", "share", "Korvane"), Preferences.DefaultFolder(), StringComparison.Ordinal);
            }
            finally
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            }
        }
    }

    [Fact]
    public void EachHeadlessHostHasItsOwnDataFolder()
    {
        using var a = new HeadlessHost();
        a.Preferences.SetString("k", "a");
        // The save puts the value on disk, so the check on b covers the files as well as the
        // values in memory.
        a.Preferences.Save();
        using var b = new HeadlessHost();

        Assert.NotEqual(a.DataFolder, b.DataFolder);
        Assert.False(b.Preferences.HasKey("k"));
        // The host created last supplies the current store, even while the earlier one is still
        // alive.
        Assert.Same(b.Preferences, Preferences.Current);
    }
}
