namespace Korvane.Engine;

/// <summary>
/// Base of designer data read from a JSON file whose "$type" names the concrete class. Members map to designer
/// fields (public instance fields, non-public ones marked <see cref="DesignerFieldAttribute"/>) by exact name.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Path below content/ without extension, e.g. "Parameters/GeneralParameters"; empty for assets made in code.</summary>
    public string ResourcePath { get; internal set; } = "";

    /// <summary>Runs once after every field has been filled from the file (build lookup tables here).</summary>
    protected internal virtual void OnLoaded()
    {
    }

    internal override void DestroyNow() => IsAlive = false;
}
