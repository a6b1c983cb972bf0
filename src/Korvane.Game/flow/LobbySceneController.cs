using Korvane.Engine;

namespace Korvane.Scenes;

/// <summary>Marks the lobby scene; <see cref="Current"/> is valid while the lobby scene is loaded.</summary>
public sealed class LobbySceneController : Component
{
    static LobbySceneController() => GameStatics.Register(static () => Current = null);

    public static LobbySceneController? Current { get; private set; }

    protected override void OnCreate() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }
}
