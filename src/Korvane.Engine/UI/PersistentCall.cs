using System.Reflection;

namespace Korvane.Engine.UI;

/// <summary>
/// A call wired in content: when a button is pressed, call <see cref="method"/> (public, no parameters) on the
/// first component named <see cref="component"/> (short or full type name) of <see cref="target"/>.
/// JSON: <c>{ "target": { "$ref": "#Root/Child" }, "component": "PurchaseButton", "method": "Click" }</c>.
/// </summary>
public sealed class PersistentCall
{
    public SceneObject? target;
    public string component = "";
    public string method = "";

    private Action? _bound;

    /// <summary>Finds the method once; logs a clear error naming the object, component and method when it cannot.</summary>
    internal Action? Bind(string owner)
    {
        if (_bound is not null)
        {
            return _bound;
        }
        if (target is null)
        {
            EngineCore.Current.Log.Error($"{owner}: a click call has no target object.");
            return null;
        }
        Component? found = null;
        foreach (var c in target.Components)
        {
            var t = c.GetType();
            if (c.IsAlive && (t.Name == component || t.FullName == component))
            {
                found = c;
                break;
            }
        }
        if (found is null)
        {
            EngineCore.Current.Log.Error($"{owner}: click call target '{target.Name}' has no component {component}.");
            return null;
        }
        var m = found.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (m is null)
        {
            EngineCore.Current.Log.Error($"{owner}: {component} of '{target.Name}' has no public method {method}() for a click call.");
            return null;
        }
        _bound = (Action)Delegate.CreateDelegate(typeof(Action), found, m);
        return _bound;
    }
}
