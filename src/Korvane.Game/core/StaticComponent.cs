using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A scene component that registers itself as the one instance of its type when it is created. A later component
/// of the same type replaces the earlier registration; nothing clears it.
/// </summary>
public abstract class StaticComponent<T> : Component where T : StaticComponent<T>
{
    static StaticComponent() => GameStatics.Register(static () => Instance = null);

    /// <summary>The last registered component, null before any was created.</summary>
    public static T? Instance { get; private set; }

    /// <summary>Registers this component. Derived types that need creation work call the base first.</summary>
    protected override void OnCreate() => Instance = (T)this;
}
