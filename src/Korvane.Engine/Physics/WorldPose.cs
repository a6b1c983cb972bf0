using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// World rotation composed the way <see cref="Transform.LocalToWorld"/> composes it (own rotation first, then each
/// parent's). Physics and navigation use these so shapes always match what is drawn, even under turned parents.
/// </summary>
internal static class WorldPose
{
    public static Quaternion Rotation(Transform t)
    {
        var q = t.LocalRotation;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            q = p.LocalRotation * q;
        }
        return q;
    }

    public static void SetRotation(Transform t, Quaternion world)
    {
        var parent = t.Parent is null ? Quaternion.Identity : Rotation(t.Parent);
        t.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent) * world);
    }
}
