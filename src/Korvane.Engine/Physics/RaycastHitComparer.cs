/*
 * Compares hits by distance alone through a shared stateless instance, so equal distances tie.
 */
namespace Korvane.Engine.Physics;

/// <summary>Orders hits nearest first.</summary>
internal sealed class RaycastHitComparer : IComparer<RaycastHit>
{
    public static readonly RaycastHitComparer Instance = new();

    public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
}
