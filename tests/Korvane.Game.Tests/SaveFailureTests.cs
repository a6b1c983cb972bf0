/*
 * Checks that a failed save neither stops the game nor loses progress. The test runs the progress
 * record over a Preferences store whose disk can be switched to full, changes currency while
 * writes fail, then frees the disk and saves once more.
 */
using Korvane.Currencies;
using Korvane.Engine;
using Korvane.Progress;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class SaveFailureTests
{
    [Fact]
    public void AFullDiskDoesNotStopTheGameAndTheNextSaveAfterItRecoversWritesEverything()
    {
        GameStatics.ResetForTests();
        using var host = new HeadlessHost();
        var disk = new FlakyDisk();
        // The store must be replaced before PlayerProgress.Load, so that loading and later saves
        // go through the test disk.
        host.Core.SetService(new Preferences(host.DataFolder, disk));
        PlayerProgress.Load();
        var changes = 0;
        EventBus.CurrencyAmountChanged.Subscribe(_ => changes++);

        disk.Full = true;
        ECurrencyType.Hard.Add(10);
        ECurrencyType.Hard.Add(5);

        Assert.Equal(15, ECurrencyType.Hard.GetAmount());
        Assert.Equal(2, changes);
        // Two saves failed but only one warning is logged, so a full disk does not flood the log.
        Assert.Single(host.Core.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be written"));

        disk.Full = false;
        // This save knows nothing about currency, yet the 15 reaches the disk because the whole
        // record is written.
        Global.PlayerProgress!.CompleteLevel();

        // A second store over the same folder reads the file, not values cached by the first.
        var stored = new Preferences(host.DataFolder).GetString(PlayerProgress.PrefsKey, "");
        Assert.Contains("{\"Currency\":1,\"Amount\":15}", stored);
        Assert.Contains("\"plays\":1}", stored);
    }

    /// <summary>
    /// Passes calls to the real disk, except that writing text throws while Full is set.
    /// </summary>
    private sealed class FlakyDisk : IPreferencesFileSystem
    {
        public bool Full { get; set; }

        public bool FileExists(string path) => DiskFileSystem.Instance.FileExists(path);

        public string ReadAllText(string path) => DiskFileSystem.Instance.ReadAllText(path);

        public void CreateDirectory(string path) => DiskFileSystem.Instance.CreateDirectory(path);

        public void WriteDurably(string path, string text)
        {
            if (Full)
            {
                throw new IOException("No space left on device");
            }
            DiskFileSystem.Instance.WriteDurably(path, text);
        }

        public void ReplaceWith(string source, string destination) => DiskFileSystem.Instance.ReplaceWith(source, destination);

        public void Move(string source, string destination) => DiskFileSystem.Instance.Move(source, destination);

        public void Delete(string path) => DiskFileSystem.Instance.Delete(path);
    }
}
