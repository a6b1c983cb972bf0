namespace Korvane;

/// <summary>
/// Copy-on-write handler arrays shared by the event types: subscribing and unsubscribing make a new array, so a
/// raise in progress keeps walking the array it started with.
/// </summary>
internal static class GameEventHandlers
{
    public static TDelegate[] Added<TDelegate>(TDelegate[] handlers, TDelegate handler) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new TDelegate[handlers.Length + 1];
        Array.Copy(handlers, next, handlers.Length);
        next[^1] = handler;
        return next;
    }

    /// <summary>Removes the last subscription equal to the handler (same target and method), as delegates do.</summary>
    public static TDelegate[] Removed<TDelegate>(TDelegate[] handlers, TDelegate handler) where TDelegate : Delegate
    {
        if (handler is null)
        {
            return handlers;
        }
        for (var i = handlers.Length - 1; i >= 0; i--)
        {
            if (handlers[i].Equals(handler))
            {
                var next = new TDelegate[handlers.Length - 1];
                Array.Copy(handlers, 0, next, 0, i);
                Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
                return next;
            }
        }
        return handlers;
    }

    public static bool HasTarget<TDelegate>(TDelegate[] handlers, object target) where TDelegate : Delegate
    {
        foreach (var h in handlers)
        {
            if (ReferenceEquals(h.Target, target))
            {
                return true;
            }
        }
        return false;
    }
}
