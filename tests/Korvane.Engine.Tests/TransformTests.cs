/*
 * Checks world and local placement of transforms in a hierarchy, and component searches down and
 * up the tree. The placement tests turn, move or scale a parent and compare the child's world
 * values with figures worked out by hand, using Near to absorb rounding. The search tests build
 * small trees with marker components and deactivate one object to see what the includeInactive
 * flag changes. A host is created for each case, before any scene object.
 */
using System.Numerics;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class TransformTests
{
    private readonly HeadlessHost _host = new();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReParentingKeepsWorldOrLocalPlacement(bool keepWorld)
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalScale = new Vector3(2);
        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, keepWorld);

        if (keepWorld)
        {
            // World position and scale survive, so the local values must make up for the parent;
            // under its scale of 2, the child's local scale becomes 0.5.
            Near(new Vector3(1, 2, 3), child.Position);
            Near(Vector3.One, child.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            // The local values now pass through the parent: (1, 2, 3) doubles to (2, 4, 6), turns
            // about Y to (6, 4, -2) and moves to (16, 4, -2).
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
        }
        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child.SceneObject, child.SceneObject.Scene.RootObjects);
    }

    [Fact]
    public void WorldRotationAgreesWithTheMatrixUnderATurnedParent()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        // The matrix turns the child's own axes first, then the parent's; the quaternion must say the same.
        var matrixForward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.LocalToWorld));
        Near(matrixForward, child.Forward);
        // The child's turn about X takes +Z to -Y, and the parent's turn about Y leaves that
        // alone. In the opposite order the result would be (1, 0, 0), so this tells the two apart.
        Near(new Vector3(0, -1, 0), child.Forward);

        // Setting a world rotation under the parent lands on it exactly.
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        child.Rotation = target;
        Near(Vector3.Transform(Vector3.UnitX, target), child.Right);
        Near(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, child.LocalToWorld)), child.Right);
    }

    [Fact]
    public void WorldValuesFollowEveryAncestorChange()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        c.LocalPosition = new Vector3(0, 0, 1);
        // This read comes before the changes below, so a stored world value that isn't refreshed
        // would show up later.
        Near(new Vector3(0, 0, 1), c.Position);

        // Several changes between reads, at different depths.
        a.LocalPosition = new Vector3(5, 0, 0);
        b.LocalPosition = new Vector3(0, 1, 0);
        a.LocalPosition = new Vector3(7, 0, 0);
        Near(new Vector3(7, 1, 1), c.Position);
        Near(new Vector3(7, 1, 0), b.Position);
        a.LocalScale = new Vector3(2);
        // The parent's scale doubles the offsets of b and c, while its own position stays: 7, 0 +
        // 2 * 1, 2 * 1.
        Near(new Vector3(7, 2, 2), c.Position);
        c.Position = new Vector3(0, 0, 0);
        // Worked back through the parents: x is (0 - 7) / 2 = -3.5, y is 0 / 2 - 1 = -1, and z is
        // 0.
        Near(new Vector3(-3.5f, -1, 0), c.LocalPosition);
    }

    private sealed class Marker : Component
    {
    }

    private sealed class OtherMarker : Component
    {
    }

    /// <summary>
    /// Each object comes before its children, and siblings keep the order in which they were
    /// attached. Deactivating b also hides b1 beneath it.
    /// </summary>
    [Theory]
    [InlineData(false, "root,a,a2,c")]
    [InlineData(true, "root,a,a2,b,b1,c")]
    public void FindByTypeWalksTheTreeInOrder(bool includeInactive, string expected)
    {
        var root = new SceneObject("root");
        root.AddComponent<Marker>();
        SceneObject Child(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            o.AddComponent<Marker>();
            return o;
        }
        var a = Child(root, "a");
        Child(a, "a2");
        var b = Child(root, "b");
        Child(b, "b1");
        Child(root, "c");
        b.SetActive(false);

        var found = root.GetComponentsInChildren<Marker>(includeInactive);
        Assert.Equal(expected, string.Join(",", found.Select(m => m.SceneObject.Name)));
        // Here the search starts at b1 itself, which was never switched off; its inactive parent
        // alone is enough to exclude it.
        Assert.Equal(includeInactive ? "b1" : null, b.Transform.GetChild(0).SceneObject.GetComponentInChildren<Marker>(includeInactive)?.SceneObject.Name);
        Assert.Null(root.GetComponentInChildren<OtherMarker>(true));
    }

    [Fact]
    public void FindInParentsStartsWithTheObjectItself()
    {
        var root = new SceneObject("root");
        var rootMarker = root.AddComponent<OtherMarker>();
        var mid = new SceneObject("mid");
        mid.Transform.SetParent(root.Transform);
        var midMarker = mid.AddComponent<Marker>();
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        Assert.Same(midMarker, leaf.GetComponentInParent<Marker>());
        // The search passes over mid, which has no component of this type, and goes on to the
        // root.
        Assert.Same(rootMarker, leaf.GetComponentInParent<OtherMarker>());
        Assert.Same(midMarker, mid.GetComponentInParent<Marker>());
        mid.SetActive(false);
        // With mid inactive its marker is skipped, and nothing higher up has one.
        Assert.Null(leaf.GetComponentInParent<Marker>());
        Assert.Same(midMarker, leaf.GetComponentInParent<Marker>(includeInactive: true));
    }
}
