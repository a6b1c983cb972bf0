/*
 * Checks that the first lobby after a launch goes straight into a saved match, and that later
 * lobbies do not. The constructor prepares a private copy of the content with resuming switched
 * on, StoreSavedMatch leaves a save in the data folder, and Boot starts the game on both.
 * StoreSavedMatch has to run before the Boot under test, because the record is loaded at launch.
 */
using System.Text.Json.Nodes;
using Korvane.Engine;
using Korvane.Flow;
using Korvane.Meta.UI;
using Korvane.Progress;
using Xunit;

namespace Korvane.Game.Tests;

/// <summary>The first lobby after launch resumes a match the save holds; fixture content switches the resume on.</summary>
public sealed class LobbyResumeTests : IDisposable
{
    private readonly string _content;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "korvane-resume-" + Guid.NewGuid().ToString("N"));

    public LobbyResumeTests()
    {
        _content = Path.Combine(Path.GetTempPath(), "korvane-resume-content-" + Guid.NewGuid().ToString("N"));
        // Works on a copy so that the edit below never touches the real content. The popup is
        // switched off because no test here presses anything to continue.
        CopyDirectory(HeadlessHost.FindContentRoot(), _content);
        var file = Path.Combine(_content, "Parameters", "GeneralParameters.json");
        var parameters = JsonNode.Parse(File.ReadAllText(file))!;
        parameters["saveLevelProgress"] = true;
        parameters["showContinuePopup"] = false;
        File.WriteAllText(file, parameters.ToJsonString());
    }

    public void Dispose()
    {
        GameStatics.ResetForTests();
        foreach (var dir in new[] { _content, _data })
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>
    /// A match counts as in progress only with an age index of 0 or more and a wave above 0; the
    /// second and third rows each break one of the two.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 3, false)]
    public void A_saved_match_in_progress_starts_at_the_first_lobby(int ageIndex, int wave, bool resumes)
    {
        StoreSavedMatch(ageIndex, wave);

        var host = Boot();
        host.RunUntil(() => Global.UIController?.GetScreen<LobbyScreen>() is not null, 10f, "the lobby opens");
        // Gives the arena scene time to load, and in the other cases time for a wrong resume to
        // show.
        host.RunFor(3f);

        Assert.False(LobbyScreen.JustLaunched);
        Assert.Equal(resumes, host.Core.Scenes.GetSceneByPath("Scenes/Arena1") is not null);
    }

    [Fact]
    public void A_later_lobby_of_the_same_launch_ignores_the_saved_match()
    {
        // Wave 0 makes the first lobby skip the resume and use up JustLaunched. The values set
        // afterwards, age 0 and wave 5, would have resumed at launch, so only the used-up flag
        // keeps the second lobby in place.
        StoreSavedMatch(0, 0);
        var host = Boot();
        host.RunUntil(() => Global.UIController?.GetScreen<LobbyScreen>() is not null, 10f, "the lobby opens");
        host.RunFor(1f);
        Assert.False(LobbyScreen.JustLaunched);

        var level = PlayerProgress.Instance!.LevelProgress;
        level.AgeIndex = 0;
        level.Wave = 5;
        GameController.Instance!.RestartLobby();
        host.RunFor(3f);

        Assert.NotNull(Global.UIController!.GetScreen<LobbyScreen>());
        Assert.Null(host.Core.Scenes.GetSceneByPath("Scenes/Arena1"));
    }

    private HeadlessHost Boot()
    {
        GameStatics.ResetForTests();
        return HeadlessHost.Boot("Scenes/Startup", 1, _data, _content);
    }

    /// <summary>Writes the record an earlier launch would have left with a match in progress.</summary>
    private void StoreSavedMatch(int ageIndex, int wave)
    {
        // A short first run makes the game write a complete record, so only two fields need
        // patching and the rest keeps the format the game itself uses.
        Boot().RunFor(0.1f);
        var prefs = new Preferences(_data);
        var record = JsonNode.Parse(prefs.GetString(PlayerProgress.PrefsKey, ""))!;
        var level = record["levelProgress"]!;
        level["AgeIndex"] = ageIndex;
        level["Wave"] = wave;
        prefs.SetString(PlayerProgress.PrefsKey, record.ToJsonString());
        prefs.Save();
        GameStatics.ResetForTests();
    }

    private static void CopyDirectory(string from, string to)
    {
        // Keeps the relative paths. File.Copy throws if the target exists, so the destination must
        // be a new folder, and empty directories are not carried over.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
