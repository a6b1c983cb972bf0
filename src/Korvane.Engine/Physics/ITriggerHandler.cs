namespace Korvane.Engine.Physics;

/// <summary>
/// Implemented by components that react when a collider enters a trigger on their object (or when their object's
/// collider enters someone's trigger). Raised once per entering collider, during the physics step.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
}
