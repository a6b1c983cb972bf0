namespace Korvane;

/// <summary>An event of the event bus with two arguments; see <see cref="GameEvent"/> for the rules.</summary>
public sealed class GameEvent<T1, T2>
{
    private Action<T1, T2>[] _handlers = [];

    public int HandlerCount => _handlers.Length;

    public void Subscribe(Action<T1, T2> handler) => _handlers = GameEventHandlers.Added(_handlers, handler);

    public void Unsubscribe(Action<T1, T2> handler) => _handlers = GameEventHandlers.Removed(_handlers, handler);

    public void Raise(T1 arg1, T2 arg2)
    {
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            handlers[i](arg1, arg2);
        }
    }

    public bool HasHandlerOf(object target) => GameEventHandlers.HasTarget(_handlers, target);

    internal void Clear() => _handlers = [];
}
