using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Xunit;

namespace Korvane.Game.Tests;

/// <summary>
/// Tests that boot the real game into its lobby (a data folder of their own) and drive it with taps, as a player would.
/// </summary>
public abstract class LobbyTestBase : IDisposable
{
    internal GameBoot Boot { get; } = GameBoot.NewFolder();

    public void Dispose() => Boot.Dispose();

    /// <summary>Launches to the lobby and lets its opening animation finish.</summary>
    protected LobbyScreen OpenLobby()
    {
        Boot.LaunchToLobby();
        var lobby = Global.UIController!.GetScreen<LobbyScreen>();
        Assert.NotNull(lobby);
        Boot.Host.RunFor(0.5f);
        return lobby!;
    }

    /// <summary>Click sounds still playing (each plays on an object named after its sound).</summary>
    protected static int ClickSoundsPlayed() =>
        AudioManager.Instance!.GetComponentsInChildren<AudioSource>(true).Count(s => s.SceneObject.Name == "ButtonClick");

    protected void Tap(Component c) => Tap(c.Transform);

    /// <summary>Presses and releases the pointer over the centre of a UI element, a frame for each step.</summary>
    protected void Tap(Transform t) => Press(UISystem.Get().WorldToScreen(((RectTransform)t).WorldRect.Center));

    protected void Press(Vector2 screen)
    {
        var input = Boot.Core.Input;
        input.SetPointerPosition(screen);
        Boot.Host.Step();
        input.SetButton(PointerButton.Primary, true);
        Boot.Host.Step();
        input.SetButton(PointerButton.Primary, false);
        Boot.Host.Step();
    }
}
