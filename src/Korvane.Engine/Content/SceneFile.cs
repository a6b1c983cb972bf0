namespace Korvane.Engine;

/// <summary>Stands for a scene file in the resource cache; scenes themselves are built by the scene manager.</summary>
internal sealed class SceneFile : EngineObject
{
    public SceneFile(string resourcePath)
    {
        ResourcePath = resourcePath;
        Name = resourcePath;
    }

    public string ResourcePath { get; }

    internal override void DestroyNow() => IsAlive = false;
}
