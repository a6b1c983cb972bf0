namespace Korvane;

/// <summary>
/// An event of the event bus without arguments. Handlers run synchronously in subscription order; a raise walks the
/// handlers it started with, so changes made by a handler count from the next raise. Raising allocates nothing.
/// </summary>
public sealed class GameEvent
{
    private Action[] _handlers = [];

    public int HandlerCount => _handlers.Length;

    public void Subscribe(Action handler) => _handlers = GameEventHandlers.Added(_handlers, handler);

    public void Unsubscribe(Action handler) => _handlers = GameEventHandlers.Removed(_handlers, handler);

    public void Raise()
    {
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            handlers[i]();
        }
    }

    public bool HasHandlerOf(object target) => GameEventHandlers.HasTarget(_handlers, target);

    internal void Clear() => _handlers = [];
}
