using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Desktop.Sandbox;

/// <summary>
/// The renderer sandbox built in code: a lit battlefield strip with two bases, a crowd, a glass dome, a range ring and
/// a billboard marker. content/Scenes/Sandbox/Sandbox.json describes the same scene for the content loader; this
/// builder stands in when that loader is not installed.
/// </summary>
public static class SandboxScene
{
    public const string Path = "Scenes/Sandbox/Sandbox";

    public static readonly Color Sky = new(0.53f, 0.73f, 0.88f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 13f, -9f);
        cam.Transform.LookAt(new Vector3(0, 0, 9f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 50f;
        c.backgroundColor = Sky;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.45f, -1f, 0.55f)), Vector3.UnitY);
        sun.AddComponent<Light>();

        Block("Ground", PrimitiveShape.Box, new Vector3(0, -0.25f, 12f), new Vector3(12f, 0.5f, 34f), new Color(0.36f, 0.6f, 0.3f));
        Block("Path", PrimitiveShape.Plane, new Vector3(0, 0.01f, 12f), new Vector3(3.2f, 1f, 34f), new Color(0.72f, 0.62f, 0.44f));
        Block("CliffL", PrimitiveShape.Box, new Vector3(-7f, 0.4f, 12f), new Vector3(2f, 1.8f, 34f), new Color(0.5f, 0.46f, 0.42f));
        Block("CliffR", PrimitiveShape.Box, new Vector3(7f, 0.4f, 12f), new Vector3(2f, 1.8f, 34f), new Color(0.5f, 0.46f, 0.42f));
        Base("BlueBase", new Vector3(0, 0, -3.5f), new Color(0.25f, 0.45f, 0.9f));
        Base("RedBase", new Vector3(0, 0, 27.5f), new Color(0.85f, 0.25f, 0.2f));

        var crowd = new SceneObject("Crowd");
        var crowdComponent = crowd.AddComponent<SandboxCrowd>();

        var dome = Block("GlassDome", PrimitiveShape.Sphere, new Vector3(0, 0.6f, 11.5f), new Vector3(3.2f), new Color(0.55f, 0.85f, 1f, 0.35f));
        dome.GetComponent<MeshRenderer>()!.materials[0].transparent = true;

        var ring = new SceneObject("RangeRing");
        ring.Transform.Position = new Vector3(0, 0.05f, 11.5f);
        var line = ring.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.loop = true;
        line.width = 0.12f;
        line.color = new Color(1f, 0.95f, 0.4f, 0.9f);
        for (var i = 0; i < 48; i++)
        {
            var a = i * MathF.PI * 2 / 48;
            line.points.Add(new Vector3(MathF.Cos(a) * 2.6f, 0, MathF.Sin(a) * 2.6f));
        }

        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(0, 3.2f, 11.5f);
        var bb = marker.AddComponent<Billboard>();
        bb.sprite = "Scenes/Sandbox/Marker";
        bb.size = new Vector2(1.4f, 1.4f);
        crowdComponent.flag = marker.Transform;
    }

    private static SceneObject Block(string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Color colour)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.materials.Add(Material.Of(colour, colour.A < 1));
        return o;
    }

    private static void Base(string name, Vector3 pos, Color colour)
    {
        var root = Block(name, PrimitiveShape.Cylinder, pos + new Vector3(0, 0.9f, 0), new Vector3(2.6f, 1.8f, 2.6f), new Color(0.78f, 0.75f, 0.7f));
        var roof = Block(name + "Roof", PrimitiveShape.Cone, pos + new Vector3(0, 2.6f, 0), new Vector3(3.1f, 1.6f, 3.1f), colour);
        _ = root;
        _ = roof;
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -2.4f : 2.4f;
            Block(name + "Tower" + i, PrimitiveShape.Cylinder, pos + new Vector3(x, 0.7f, 0.6f), new Vector3(0.9f, 1.4f, 0.9f), new Color(0.7f, 0.67f, 0.62f));
            var cap = Block(name + "TowerTop" + i, PrimitiveShape.Cone, pos + new Vector3(x, 1.8f, 0.6f), new Vector3(1.1f, 0.8f, 1.1f), colour);
            cap.AddComponent<BlobShadow>().radius = 0.9f;
        }
    }
}
