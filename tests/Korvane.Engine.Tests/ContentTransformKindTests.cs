/*
 * Checks that a transform type registered under a JSON member name can be used in templates.
 * Register ties "panel" to PanelTransform with a factory and a reader, and the tests then load
 * templates that contain a "panel" member. They cover the created type and its copies, errors
 * found while reading the member, and references that demand this kind of transform.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class ContentTransformKindTests : IDisposable
{
    private readonly List<string> _folders = new();

    /// <summary>A transform kind of this test's own, registered the way the UI module registers "rect".</summary>
    public sealed class PanelTransform : Transform
    {
        public Vector2 Size;
        public int Applied;
    }

    public sealed class Probe : Component
    {
        public PanelTransform? panel;
    }

    /// <summary>
    /// A module initializer runs once, before other code of this assembly is used, so the kind is
    /// known before any test here loads a template.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => TransformFactories.Register(
        "panel",
        typeof(PanelTransform),
        static () => new PanelTransform(),
        static (t, node) =>
        {
            // Naming the allowed members is what turns a stray one, such as "colour", into an
            // error. The current size is handed to Read, and an empty "panel" object loads without
            // complaint.
            node.CheckMembers("size");
            var p = (PanelTransform)t;
            p.Size = node.Read("size", p.Size);
            p.Applied++;
        });

    public void Dispose()
    {
        foreach (var f in _folders)
        {
            Directory.Delete(f, true);
        }
    }

    [Fact]
    public void ARegisteredKindGivesObjectsItsTransformReadsItsMembersAndSurvivesCopies()
    {
        // Uses "panel" and "transform" side by side: the first picks the type and sets its size,
        // the second still sets the scale on that same transform.
        var root = ContentAssetTests.WriteContent(_folders, ("Templates/Window.json", """
        {
          "$type": "template",
          "root": {
            "name": "Window",
            "panel": { "size": [300, 200] },
            "transform": { "scale": [2, 2, 2] },
            "components": [ { "$type": "Korvane.Engine.Tests.ContentTransformKindTests+Probe", "panel": { "$ref": "#" } } ]
          }
        }
        """));
        _ = new HeadlessHost(root);

        var window = Resources.Load<Template>("Templates/Window")!.Instantiate();
        var copy = Instantiation.Instantiate(window);

        // The first object comes from JSON and the second from copying the live one, so the kind
        // has to survive both ways of building.
        foreach (var o in new[] { window, copy })
        {
            // IsType accepts the exact type only, so a fallback to the plain Transform would fail
            // here.
            var panel = Assert.IsType<PanelTransform>(o.Transform);
            Assert.Equal((new Vector2(300, 200), new Vector3(2)), (panel.Size, panel.LocalScale));
            Assert.Same(panel, o.GetComponent<Probe>()!.panel);
        }
        Assert.NotSame(window.Transform, copy.Transform);
    }

    /// <summary>
    /// The reference to "#Child" is wrong too, as Child has no panel, but that comes out on
    /// Instantiate. Load therefore reports exactly the two faults inside the member.
    /// </summary>
    [Fact]
    public void ProblemsInAKindMemberAreReportedWhenTheFileIsRead()
    {
        var root = ContentAssetTests.WriteContent(_folders, ("Templates/Bad.json", """
        {
          "$type": "template",
          "root": {
            "panel": {
              "size": "big",
              "colour": 1
            },
            "components": [ { "$type": "Korvane.Engine.Tests.ContentTransformKindTests+Probe", "panel": { "$ref": "#Child" } } ],
            "children": [ { "name": "Child" } ]
          }
        }
        """));
        _ = new HeadlessHost(root);

        var e = Assert.Throws<ContentException>(() => Resources.Load<Template>("Templates/Bad"));

        // Sorting by line keeps the test independent of the order in which the reader finds the
        // problems.
        Assert.Equal([(5, "$.root.panel.size"), (6, "$.root.panel.colour")], e.Errors.Select(x => (x.Line, x.JsonPath)).Order());
    }

    [Fact]
    public void AReferenceToAKindNeedsAnObjectOfThatKind()
    {
        var root = ContentAssetTests.WriteContent(_folders, ("Templates/Plain.json", """
        { "$type": "template", "root": { "panel": {},
          "components": [ { "$type": "Korvane.Engine.Tests.ContentTransformKindTests+Probe", "panel": { "$ref": "#Child" } } ],
          "children": [ { "name": "Child" } ] } }
        """));
        _ = new HeadlessHost(root);

        // Child has no "panel" member and so gets a plain transform. The path resolves, but the
        // type of the Probe field does not fit, and the message names the required type.
        var e = Assert.Throws<ContentException>(() => Resources.Load<Template>("Templates/Plain")!.Instantiate());

        Assert.Equal("object \"#Child\" has no PanelTransform", Assert.Single(e.Errors).Message);
    }
}
