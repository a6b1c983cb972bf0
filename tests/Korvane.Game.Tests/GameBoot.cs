using Korvane.Engine;
using Korvane.Progress;

namespace Korvane.Game.Tests;

/// <summary>
/// Boots the real start-up scene with the real content, in a data folder of its own that survives a "relaunch"
/// (a second boot in the same folder). Every boot starts from clean game statics.
/// </summary>
internal sealed class GameBoot : IDisposable
{
    public const string StartupScene = "Scenes/Startup";
    public const string LobbyScene = "Scenes/Lobby";

    private readonly bool _ownsFolder;

    private GameBoot(string dataFolder, bool ownsFolder)
    {
        DataFolder = dataFolder;
        _ownsFolder = ownsFolder;
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; private set; } = null!;

    public EngineCore Core => Host.Core;

    public static GameBoot NewFolder() =>
        new(Path.Combine(Path.GetTempPath(), "korvane-game-tests", Guid.NewGuid().ToString("N")), ownsFolder: true);

    /// <summary>Writes a stored text under a preferences key before the game starts, as an earlier launch would have.</summary>
    public void Store(string key, string text)
    {
        Directory.CreateDirectory(DataFolder);
        var preferences = new Preferences(DataFolder);
        preferences.SetString(key, text);
        preferences.Save();
    }

    /// <summary>Starts the game: fresh statics, the start-up scene loaded and active. No frame has run yet.</summary>
    public HeadlessHost Launch(int seed = 1, Action? beforeBoot = null)
    {
        GameStatics.ResetForTests();
        beforeBoot?.Invoke();
        Host = HeadlessHost.Boot(StartupScene, seed, DataFolder);
        return Host;
    }

    /// <summary>Launches and waits until the lobby is in place and the loading popup has gone.</summary>
    public HeadlessHost LaunchToLobby(int seed = 1)
    {
        Launch(seed);
        WaitForLobby();
        return Host;
    }

    public void WaitForLobby() =>
        Host.RunUntil(() => IsLoaded(LobbyScene) && !LoadingScreenOpen(), 10f, "the lobby scene is loaded and the loading popup has gone");

    public bool IsLoaded(string scenePath) => Core.Scenes.GetSceneByPath(scenePath) is not null;

    public bool LoadingScreenOpen() => Global.UIController?.GetScreen<Korvane.UI.LoadingScreen>() is not null;

    public string StoredProgress() => Preferences.Current.GetString(PlayerProgress.PrefsKey, "");

    /// <summary>The stored progress as a fresh preferences reader sees it on disk.</summary>
    public string StoredProgressOnDisk() => new Preferences(DataFolder).GetString(PlayerProgress.PrefsKey, "");

    public void Dispose()
    {
        GameStatics.ResetForTests();
        if (_ownsFolder && Directory.Exists(DataFolder))
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder does no harm.
            }
        }
    }
}
