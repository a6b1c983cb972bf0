namespace Korvane;

/// <summary>An event of the event bus with one argument; see <see cref="GameEvent"/> for the rules.</summary>
public sealed class GameEvent<T>
{
    private Action<T>[] _handlers = [];

    public int HandlerCount => _handlers.Length;

    public void Subscribe(Action<T> handler) => _handlers = GameEventHandlers.Added(_handlers, handler);

    public void Unsubscribe(Action<T> handler) => _handlers = GameEventHandlers.Removed(_handlers, handler);

    public void Raise(T arg)
    {
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            handlers[i](arg);
        }
    }

    public bool HasHandlerOf(object target) => GameEventHandlers.HasTarget(_handlers, target);

    internal void Clear() => _handlers = [];
}
