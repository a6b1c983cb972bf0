/*
 * Instantiates a given template directly, without VFXManager, either at a world position or
 * attached to a transform; a null template yields null.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>Two helpers that create an effect template directly, for effects that do not go through the named library.</summary>
public class VFXSpawner : Component
{
    public static SceneObject? SpawnVFXAtPosition(Template? template, Vector3 position, float destroyDelay)
    {
        if (template is null)
        {
            return null;
        }
        var copy = template.Instantiate();
        copy.Transform.Position = position;
        copy.Transform.Rotation = Quaternion.Identity;
        // Zero or a negative delay schedules no removal, leaving the copy's lifetime to the
        // caller.
        if (destroyDelay > 0f)
        {
            EngineObject.Destroy(copy, destroyDelay);
        }
        return copy;
    }

    public static SceneObject? SpawnVFXInTransform(Template? template, Transform root, Vector3 offset, float destroyDelay)
    {
        if (template is null)
        {
            return null;
        }
        var copy = template.Instantiate();
        copy.Transform.Position = root.Position;
        copy.Transform.Rotation = Quaternion.Identity;
        copy.Transform.SetParent(root, true);
        // The offset is added after parenting, so it counts in root's local axes: with root turned
        // 180 degrees about Y, (1, 0, 0) points to world -X.
        copy.Transform.LocalPosition += offset;
        if (destroyDelay > 0f)
        {
            EngineObject.Destroy(copy, destroyDelay);
        }
        return copy;
    }
}
