/*
 * Keeps a tree of placements in which each node stores values relative to its parent and works out
 * world values when they are read. Setters write the local value and call MarkDirty, which flags
 * the node and its descendants; the next LocalToWorld read rebuilds the matrix, recursing upwards
 * through dirty ancestors. World-space setters convert through the parent and end in the local
 * ones. SetParent and SetSiblingIndex edit the child lists, then notify derived classes through
 * OnParentChanged.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Placement of a scene object relative to its parent. World values are derived on demand and cached until
/// this transform or one of its ancestors changes.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so that the first read builds the matrix; until then MarkDirty returns early and
    /// OnMarkedDirty does not run.
    /// </summary>
    private bool _worldDirty = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? SceneObject.RootIndex;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                // Row-vector order: the leftmost matrix applies first, so a point is scaled,
                // rotated, moved, and only then taken through the parent.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, yields identity.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Walks up the parents on each read, outside the matrix cache. Quaternion products apply
        // the right-hand factor first, the reverse of the matrix order, hence parent * local.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World scale, ignoring shear (good enough for uniform and axis-aligned scales).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = LookRotation(Vector3.Normalize(dir), up);
    }

    /// <summary>Rotation whose forward (+Z) axis points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // up and forward are nearly parallel, so their cross product gives no reliable direction.
        // Looking straight up with up = +Y, the X axis steps in: (1,0,0) × (0,1,0) = (0,0,1)
        // becomes right.
        if (right.LengthSquared() < 1e-8f)
        {
            right = Vector3.Cross(Vector3.UnitX, forward);
        }
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Moves this transform under <paramref name="parent"/>; with keepWorld the world placement stays as it was.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent)
        {
            return;
        }
        // Starting at the new parent itself also catches parenting a transform to itself. A loop
        // in the tree would make LocalToWorld and Rotation recurse without end. Nothing has been
        // changed yet when this throws.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent!.SceneObject.Name}'.");
            }
        }
        // World values must be taken before _parent changes. Reading Position also clears this
        // transform's dirty flag, so the later marking does reach the descendants.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        if (_parent is null)
        {
            SceneObject.DetachFromSceneRoots();
        }
        else
        {
            _parent._children.Remove(this);
        }
        _parent = parent;
        if (parent is null)
        {
            SceneObject.AttachToSceneRoots(SceneObject.Scene);
        }
        else
        {
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }

        if (keepWorldPlacement)
        {
            // The setters now convert against the new parent. Scale is divided per axis: world 6
            // under a parent scale of 2 becomes local 3.
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed when the local values are kept: no setter ran, yet the world values now depend on
        // another parent.
        MarkDirty();
        OnParentChanged();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }
        _parent._children.Remove(this);
        // The upper bound is the count after removal: with three children two remain, so
        // int.MaxValue clamps to 2, the end of the list.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        OnParentChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Goes down one level per '/'-separated name, taking the first match in sibling order; a
    /// missing step gives null.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Takes out just the list entry: the child's _parent stays set and no callback runs.
    /// </summary>
    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>Lets derived transforms (UI rectangles) react to a new parent or sibling order.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Marks this transform and its descendants as needing their world values recomputed.</summary>
    protected internal void MarkDirty()
    {
        // A dirty transform's descendants are dirty too (reading a child's world values cleans its ancestors first),
        // so repeated changes between two reads cost nothing.
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
        OnMarkedDirty();
    }

    /// <summary>
    /// Runs on the change from clean to dirty, after the descendants are flagged, so several
    /// changes with no read in between give one call.
    /// </summary>
    protected virtual void OnMarkedDirty()
    {
    }

    /// <summary>
    /// A parent scale of about zero cannot be divided out, so the world scale is used as the local
    /// one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
