using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Draws one primitive, or a <see cref="Model"/> whose parts become named child objects (so animation moves them),
/// with this renderer's own shared material list: replacing a slot recolours only this renderer.
/// </summary>
public sealed class MeshRenderer : Component, ISlotListMember
{
    public PrimitiveShape shape = PrimitiveShape.Box;

    /// <summary>When set, the model's parts are drawn and <see cref="shape"/> is ignored.</summary>
    public Model? model;

    /// <summary>Slot i colours parts with material index i; a model renderer starts from the model's list when this is empty.</summary>
    public List<Material> materials = new();

    private Transform[] _partTransforms = Array.Empty<Transform>();
    private ModelPart[] _parts = Array.Empty<ModelPart>();
    private Model? _builtFor;

    int ISlotListMember.SlotIndex { get; set; } = -1;

    /// <summary>Number of draw items: 1 for a primitive, one per part for a model.</summary>
    public int ItemCount
    {
        get
        {
            EnsureParts();
            return model is null ? 1 : _parts.Length;
        }
    }

    public int SlotCount
    {
        get
        {
            EnsureParts();
            return materials.Count;
        }
    }

    public Material GetSharedMaterial(int slot)
    {
        EnsureParts();
        return slot >= 0 && slot < materials.Count ? materials[slot] : Material.Default;
    }

    /// <summary>Replaces slot <paramref name="slot"/> of this renderer's list (growing it if needed).</summary>
    public void SetSharedMaterial(int slot, Material material)
    {
        if (slot < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "Material slots start at 0.");
        }
        EnsureParts();
        while (materials.Count <= slot)
        {
            materials.Add(Material.Default);
        }
        materials[slot] = material;
    }

    /// <summary>The child object standing for a model part, by part name.</summary>
    public Transform? GetPart(string partName)
    {
        EnsureParts();
        for (var i = 0; i < _parts.Length; i++)
        {
            if (_parts[i].name == partName)
            {
                return _partTransforms[i];
            }
        }
        return null;
    }

    /// <summary>World matrix of a unit primitive, its shape and its material, for the host's draw loop; false for a joint that draws nothing.</summary>
    public bool GetItem(int index, out Matrix4x4 world, out PrimitiveShape itemShape, out Material material)
    {
        EnsureParts();
        if (model is null)
        {
            world = Transform.LocalToWorld;
            itemShape = shape;
            material = GetSharedMaterial(0);
            return true;
        }
        var t = _partTransforms[index];
        // A part's scale sizes its own mesh only, so children hang off the joint unscaled.
        var part = _parts[index];
        itemShape = part.shape;
        material = GetSharedMaterial(part.material);
        if (!part.visible || !t.SceneObject.ActiveInHierarchy)
        {
            world = default;
            return false;
        }
        world = Matrix4x4.CreateScale(part.scale) * t.LocalToWorld;
        return true;
    }

    protected internal override void OnCreate() => EnsureParts();

    protected internal override void OnEnable() => RenderWorld.Current.Meshes.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Meshes.Remove(this);

    private void EnsureParts()
    {
        if (ReferenceEquals(_builtFor, model) && (model is null || _parts.Length == model.parts.Count))
        {
            return;
        }
        _builtFor = model;
        if (model is null)
        {
            _parts = Array.Empty<ModelPart>();
            _partTransforms = Array.Empty<Transform>();
            return;
        }
        var problem = model.Validate();
        if (problem is not null)
        {
            throw new InvalidOperationException($"Model '{model.ResourcePath}' on '{SceneObject.Name}': {problem}.");
        }
        if (materials.Count == 0)
        {
            materials.AddRange(model.materials);
        }
        _parts = model.parts.ToArray();
        _partTransforms = new Transform[_parts.Length];
        for (var i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            var parent = p.parent.Length == 0 ? Transform : _partTransforms[model.IndexOf(p.parent)];
            var t = FindChild(parent, p.name);
            if (t is null)
            {
                var obj = new SceneObject(p.name);
                obj.Layer = SceneObject.Layer;
                t = obj.Transform;
                t.SetParent(parent, false);
                t.LocalPosition = p.position;
                t.LocalRotation = p.rotation;
            }
            _partTransforms[i] = t;
        }
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.SceneObject.Name == name && c.SceneObject.IsAlive)
            {
                return c;
            }
        }
        return null;
    }
}
