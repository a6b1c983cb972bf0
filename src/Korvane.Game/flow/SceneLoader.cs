using System.Collections;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Flow;

/// <summary>
/// Replaces the second loaded scene (the lobby or an arena) behind the loading popup. The start-up scene stays
/// loaded at index 0 the whole run; the loading routine runs on <see cref="CoroutinesHolder"/>, which lives there.
/// </summary>
public static class SceneLoader
{
    public static void LoadScene(string scene, Action? onSceneLoaded, Action? onLoadingScreenHidden = null)
    {
        var ui = Global.UIController;
        if (ui is null)
        {
            // Without a screen manager (a bare test scene) the scenes still switch; there is just nothing to show.
            StartLoading(scene, onSceneLoaded, onLoadingScreenHidden);
            return;
        }
        ui.ShowPopup<LoadingScreen>(null, () => StartLoading(scene, onSceneLoaded, onLoadingScreenHidden));
    }

    private static void StartLoading(string scene, Action? onSceneLoaded, Action? onLoadingScreenHidden)
    {
        var holder = Global.CoroutinesHolder
            ?? throw new InvalidOperationException("The start-up scene has no CoroutinesHolder: scenes cannot be switched.");
        holder.StartRoutine(Load(scene, onSceneLoaded, onLoadingScreenHidden));
    }

    private static IEnumerator Load(string scene, Action? onSceneLoaded, Action? onLoadingScreenHidden)
    {
        var scenes = EngineCore.Current.Scenes;
        if (scenes.LoadedScenes.Count > 1)
        {
            yield return scenes.UnloadSceneAsync(scenes.LoadedScenes[1]);
            Resources.UnloadUnusedAssets();
        }
        var load = scenes.LoadSceneAsync(scene);
        yield return load;
        if (load.Scene is null || scenes.LoadedScenes.Count < 2)
        {
            // The engine has logged why; the loading popup stays up, as there is nothing to show behind it.
            yield break;
        }
        scenes.SetActiveScene(scenes.LoadedScenes[1]);
        onSceneLoaded?.Invoke();
        // Two frames, so that screens opened by the callback are in place before the popup goes.
        yield return null;
        yield return null;
        var ui = Global.UIController;
        if (ui is null)
        {
            onLoadingScreenHidden?.Invoke();
            yield break;
        }
        ui.HideScreen<LoadingScreen>(onLoadingScreenHidden);
    }
}
