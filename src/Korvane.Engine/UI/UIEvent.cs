namespace Korvane.Engine.UI;

/// <summary>
/// A list of callbacks raised by a widget (a button's click, a toggle's change). Listeners run in the
/// order they were added; one that is removed while the event is raised is skipped from then on.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action a) => _listeners.Add(a);

    public void RemoveListener(Action a) => _listeners.Remove(a);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0)
        {
            return;
        }
        var copy = _listeners.ToArray();
        foreach (var l in copy)
        {
            if (_listeners.Contains(l))
            {
                l();
            }
        }
    }
}

/// <summary>A callback list with one argument (a toggle's new state, a slider's value).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> a) => _listeners.Add(a);

    public void RemoveListener(Action<T> a) => _listeners.Remove(a);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0)
        {
            return;
        }
        var copy = _listeners.ToArray();
        foreach (var l in copy)
        {
            if (_listeners.Contains(l))
            {
                l(value);
            }
        }
    }
}
