namespace Korvane.Engine.Animation;

/// <summary>
/// Implemented by components on an animator's object that take the clip events (for instance a relay that passes
/// "Fire" on to the unit). Called during the animator's update, in clip-time order.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string function, string stringParameter);
}
