namespace Korvane.Engine.UI;

/// <summary>
/// A list of callbacks raised by a widget (a button's click, a toggle's change). Listeners run in the
/// order they were added; one that is removed while the event is raised is skipped from then on.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _buffer = [];
    private int _depth;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action a) => _listeners.Add(a);

    public void RemoveListener(Action a) => _listeners.Remove(a);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var count = _listeners.Count;
        if (count == 0)
        {
            return;
        }
        // A snapshot, so listeners may add or remove listeners; the buffer is reused unless raised re-entrantly.
        var copy = _depth == 0 ? (_buffer.Length >= count ? _buffer : _buffer = new Action[count]) : _listeners.ToArray();
        _listeners.CopyTo(copy);
        _depth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var l = copy[i];
                if (_listeners.Contains(l))
                {
                    l();
                }
            }
        }
        finally
        {
            _depth--;
            if (_depth == 0)
            {
                Array.Clear(copy, 0, count);
            }
        }
    }
}

/// <summary>A callback list with one argument (a toggle's new state, a slider's value).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _buffer = [];
    private int _depth;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> a) => _listeners.Add(a);

    public void RemoveListener(Action<T> a) => _listeners.Remove(a);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var count = _listeners.Count;
        if (count == 0)
        {
            return;
        }
        var copy = _depth == 0 ? (_buffer.Length >= count ? _buffer : _buffer = new Action<T>[count]) : _listeners.ToArray();
        _listeners.CopyTo(copy);
        _depth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var l = copy[i];
                if (_listeners.Contains(l))
                {
                    l(value);
                }
            }
        }
        finally
        {
            _depth--;
            if (_depth == 0)
            {
                Array.Clear(copy, 0, count);
            }
        }
    }
}
