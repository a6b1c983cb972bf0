/*
 * Checks the generated primitive meshes: their size, normals and indices, and the winding of their
 * triangles as a camera sees them. Both tests draw their cases from Shapes, which pairs every
 * PrimitiveShape value with detail 0 and 1, so a newly added shape is covered without touching
 * this code.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class PrimitiveMeshTests
{
    public static TheoryData<PrimitiveShape, int> Shapes()
    {
        var data = new TheoryData<PrimitiveShape, int>();
        foreach (var s in Enum.GetValues<PrimitiveShape>())
        {
            data.Add(s, 0);
            data.Add(s, 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void MeshesAreUnitSizedWithUnitNormalsAndValidIndices(PrimitiveShape shape, int detail)
    {
        var mesh = PrimitiveMesh.Build(shape, detail);
        var half = PrimitiveMesh.HalfExtents(shape);
        Assert.True(mesh.TriangleCount > 0);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Collects the largest distance from the origin on each axis, to compare with the half
        // extents.
        var max = Vector3.Zero;
        foreach (var p in mesh.Positions)
        {
            max = Vector3.Max(max, Vector3.Abs(p));
        }
        // Round shapes are polygons: their flat sides lie a little inside the nominal radius.
        for (var axis = 0; axis < 3; axis++)
        {
            Assert.InRange(max[axis], half[axis] * 0.85f, half[axis] + 1e-4f);
        }
    }

    /// <summary>What the GPU culls: a surface facing the camera must wind counter-clockwise once projected.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrianglesFacingTheCameraWindCounterClockwiseOnScreen(PrimitiveShape shape, int detail)
    {
        using var host = new HeadlessHost();
        // The screen size is set before the matrix is read, since the projection depends on the
        // aspect ratio.
        host.Core.Screen.Width = 540;
        host.Core.Screen.Height = 960;
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(1.5f, 4f, -3f);
        o.Transform.LookAt(Vector3.Zero);
        var cam = o.AddComponent<Camera>();
        var vp = cam.ViewProjectionMatrix;
        var mesh = PrimitiveMesh.Build(shape, detail);
        var facing = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var smooth = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Slivers with almost no area have no usable normal; normalizing a zero vector would
            // give NaN.
            if (face.LengthSquared() < 1e-10f)
            {
                continue;
            }
            // The cross product's direction depends on the winding, which is the very thing under
            // test. The smooth normals decide which side is outward, so a wrongly wound triangle
            // still counts as facing the camera and then fails on its area.
            var outward = Vector3.Normalize(Vector3.Dot(face, smooth) >= 0 ? face : -face);
            var centre = (a + b + c) / 3;
            // Triangles turned away or nearly edge-on are left out, as their projected area is
            // negative or too close to zero to judge.
            if (Vector3.Dot(outward, Vector3.Normalize(o.Transform.Position - centre)) <= 0.02f)
            {
                continue;
            }
            var pa = Ndc(a, vp);
            var pb = Ndc(b, vp);
            var pc = Ndc(c, vp);
            // Twice the signed area, positive for counter-clockwise with Y up: (0,0), (1,0), (0,1)
            // gives 1 * 1 - 0 * 0 = 1.
            var area = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pc.X - pa.X) * (pb.Y - pa.Y));
            Assert.True(area > 0, $"{shape} triangle {t / 3} faces the camera but winds clockwise");
            facing++;
        }
        // Without this, a mesh whose triangles were all skipped would pass.
        Assert.True(facing > 0);
    }

    private static Vector2 Ndc(Vector3 p, Matrix4x4 vp)
    {
        var c = Vector4.Transform(new Vector4(p, 1), vp);
        return new Vector2(c.X / c.W, c.Y / c.W);
    }
}
