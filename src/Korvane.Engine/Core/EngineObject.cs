namespace Korvane.Engine;

/// <summary>
/// Anything the engine can destroy: scene objects, components and loaded assets.
/// Destruction is explicit and visible through <see cref="IsAlive"/>; references are never nulled behind the caller's back.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed at the end of a frame (or for an asset, released).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True between a destroy request and the end of the frame that carries it out.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Null-or-dead test used throughout the game instead of an overloaded null.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Queues destruction at the end of the current frame (or after <paramref name="delaySeconds"/> of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }
        EngineCore.Current.RequestDestroy(obj, delaySeconds);
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{GetType().Name}({Name})";
}
