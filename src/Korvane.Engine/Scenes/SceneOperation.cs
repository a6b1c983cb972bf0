namespace Korvane.Engine;

/// <summary>An asynchronous scene load or unload. Routines can yield it; <see cref="Completed"/> fires when it is done.</summary>
public sealed class SceneOperation : IAwaitable
{
    internal SceneOperation(string path, bool isLoad, long requestFrame)
    {
        Path = path;
        IsLoad = isLoad;
        RequestFrame = requestFrame;
    }

    public string Path { get; }
    public bool IsLoad { get; }
    internal long RequestFrame { get; }
    internal Scene? Target { get; set; }

    public bool IsDone { get; private set; }

    /// <summary>0 while waiting, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded scene (for loads), or null if the load failed.</summary>
    public Scene? Scene { get; internal set; }

    public string? Error { get; internal set; }

    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
