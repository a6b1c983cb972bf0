/*
 * Forwards a stored effect name to the live VFXManager, giving null instead of an error when the
 * name is blank or no manager is alive.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>A designer-set reference to a one-shot effect by the name of its template under "VFX/".</summary>
public class VFX
{
    public string vfxName = "";

    public VFX()
    {
    }

    public VFX(string vfxName) => this.vfxName = vfxName ?? "";

    public bool IsValid() => !string.IsNullOrWhiteSpace(vfxName);

    public SceneObject? Play(Vector3 position) => IsValid() ? Play(position, Quaternion.Identity) : null;

    public SceneObject? Play(Vector3 position, Quaternion rotation) =>
        IsValid() && Manager is { } manager ? manager.Play(vfxName, position, rotation) : null;

    /// <summary>
    /// Unlike Play, this schedules no removal, so the caller must destroy the returned object.
    /// </summary>
    public SceneObject? Create(Transform parent) => IsValid() && Manager is { } manager ? manager.Create(vfxName, parent) : null;

    private static VFXManager? Manager => EngineObject.Alive(VFXManager.Instance) ? VFXManager.Instance : null;
}
