using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Creates named one-shot effects from the templates under "VFX/". Effects become children of this object; a played
/// effect is always removed ten seconds later, whatever its own length.
/// </summary>
public class VFXManager : StaticComponent<VFXManager>
{
    public const float PlayedEffectLifetime = 10f;

    public SceneObject? Play(string vfxName, Vector3 position, Quaternion rotation)
    {
        var copy = CreateVFX(vfxName, position, rotation);
        if (copy is not null)
        {
            EngineObject.Destroy(copy, PlayedEffectLifetime);
        }
        return copy;
    }

    /// <summary>Places the effect at the parent's position; it stays a child of the manager and is not removed by itself.</summary>
    public SceneObject? Create(string vfxName, Transform parent)
    {
        var copy = CreateVFX(vfxName);
        if (copy is null)
        {
            return null;
        }
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.Position = parent.Position;
        return copy;
    }

    public SceneObject? CreateVFX(string vfxName, Vector3 position, Quaternion rotation)
    {
        var copy = CreateVFX(vfxName);
        if (copy is null)
        {
            return null;
        }
        // Templates authored above the ground (a burst at chest height) keep that height wherever they are played.
        var templateHeight = copy.Transform.LocalPosition.Y;
        copy.Transform.Position = new Vector3(position.X, position.Y + templateHeight, position.Z);
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>The template copied under the manager at its own local placement, or null when there is none.</summary>
    public SceneObject? CreateVFX(string vfxName)
    {
        var template = GetTemplate(vfxName);
        return template?.Instantiate(Transform);
    }

    private static Template? GetTemplate(string vfxName)
    {
        var template = Resources.Exists("VFX/" + vfxName) ? Resources.Load<Template>("VFX/" + vfxName) : null;
        if (template is null)
        {
            Logger.Error("vfx " + vfxName + " not found");
        }
        return template;
    }
}
