using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane;

/// <summary>
/// Sits on an animated unit model and passes the named events of its clips ("Fire") on to whoever subscribed.
/// The clips call <see cref="FireEvent"/> with the event name as their string argument.
/// </summary>
public sealed class AnimationEventsInterceptor : Component, IAnimationEventReceiver
{
    private readonly Dictionary<string, List<Action?>> subscribers = new(StringComparer.Ordinal);

    /// <summary>Adds a callback for the event; the same callback added twice runs twice.</summary>
    public void Subscribe(string eventName, Action callback)
    {
        if (!subscribers.TryGetValue(eventName, out var list))
        {
            list = new List<Action?>();
            subscribers[eventName] = list;
        }
        list.Add(callback);
    }

    /// <summary>Removes one subscription of the callback, if there is one.</summary>
    public void Unsubscribe(string eventName, Action callback)
    {
        if (subscribers.TryGetValue(eventName, out var list))
        {
            list.Remove(callback);
        }
    }

    /// <summary>Calls the callbacks of exactly this name in subscription order; a name nobody subscribed to does nothing.</summary>
    public void FireEvent(string eventName)
    {
        if (!subscribers.TryGetValue(eventName, out var list))
        {
            return;
        }
        // Callbacks added while the event runs wait for the next one.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            list[i]?.Invoke();
        }
    }

    void IAnimationEventReceiver.OnAnimationEvent(string function, string stringParameter)
    {
        if (function == nameof(FireEvent))
        {
            FireEvent(stringParameter);
        }
    }
}
