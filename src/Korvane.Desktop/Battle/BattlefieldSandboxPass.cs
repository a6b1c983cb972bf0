using System.Numerics;
using Korvane.Desktop.Rendering;
using Korvane.Engine;
using Korvane.Engine.Effects;
using Korvane.Engine.Text;

namespace Korvane.Desktop.Battle;

/// <summary>
/// The battlefield sandbox (--scene Scenes/BattlefieldSandbox): its scene file holds the arena, the obstacles and the
/// spawn points; the director that moves the crowds is desktop code, so this pass adds it when the scene is built,
/// and prints a status line (soldiers, fallen, sparks) over the view.
/// </summary>
public sealed class BattlefieldSandboxPass : IDrawPass
{
    public const string ScenePath = "Scenes/BattlefieldSandbox";

    private BattlefieldSandboxDirector? _director;
    private string _line = "";
    private (int, int, int, int) _shown = (-1, -1, -1, -1);
    private long _builtAt = -1000;

    public BattlefieldSandboxPass()
    {
        if (!EngineCore.HasCurrent)
        {
            return;
        }
        var scenes = EngineCore.Current.Scenes;
        var content = scenes.ContentBuilder;
        if (content is null || !(scenes.ContentExists?.Invoke(ScenePath) ?? false))
        {
            return;
        }
        scenes.RegisterScene(ScenePath, scene =>
        {
            var error = content(ScenePath, scene);
            if (error is not null)
            {
                throw new InvalidOperationException(error);
            }
            var director = new SceneObject("BattlefieldDirector");
            BattlefieldSandboxDirector.CountOverride ??= Korvane.Engine.Rendering.SandboxCrowd.CountOverride;
            _director = director.AddComponent<BattlefieldSandboxDirector>();
        });
    }

    public int Order => 1500;

    public void Draw(DrawContext context)
    {
        var d = _director;
        if (d is null || !d.IsAlive)
        {
            return;
        }
        var state = (d.Standing, d.Lying, d.Fallen, EffectsWorld.Of(context.Core).LiveParticles);
        if (state != _shown && context.Frame - _builtAt >= 30)
        {
            // Rebuilt at most twice a second, so the sandbox's frames stay free of garbage.
            _builtAt = context.Frame;
            _shown = state;
            _line = $"soldiers {state.Item1}  lying {state.Item2}  fallen {state.Item3}  sparks {state.Item4}";
        }
        var size = 14f * context.PixelScale;
        var atlas = context.Glyphs.Get(FontLocator.Regular, size);
        atlas.DrawLine(_line, new Vector2(8 * context.PixelScale, 8 * context.PixelScale + size), size, new Raylib_cs.Color(255, 255, 255, 230));
    }
}
