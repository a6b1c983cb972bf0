/*
 * Checks how JSON content becomes live object trees: templates, nested templates, copies of live
 * trees and booted scenes. UnitContent writes one shared template, a test builds a HeadlessHost on
 * that content root, and only then do Resources.Load and Instantiate find it. AssertPointsInto
 * holds the central rule, that references written with "#" end up inside the very copy that owns
 * them. Marker hooks write to one static log, so a test that reads the log clears it first.
 * Dispose removes the folders listed in _folders after each test.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class ContentTemplateTests : IDisposable
{
    private readonly List<string> _folders = new();

    public sealed class Waypoints
    {
        public List<Transform> points = new();
        public string label = "";
    }

    /// <summary>
    /// Offers the content reader a field for several reference shapes: object, transform,
    /// component, list, nested plain object, asset and template. A remapping rule that misses one
    /// of these shapes shows up in AssertPointsInto or in the tests that use the field directly.
    /// </summary>
    public sealed class Holder : Component
    {
        public SceneObject? target;
        public Transform? targetTransform;
        public Marker? marker;
        public List<Transform> points = new();
        public Waypoints route = new();
        public ContentAssetTests.Settings? settings;
        public Template? spawn;
        public SceneObject? outside;
        public int hp;
    }

    /// <summary>Records its hooks in one shared log, with what it could see at creation.</summary>
    public sealed class Marker : Component
    {
        /// <summary>
        /// Static because markers named in JSON are built by the content code, which leaves a test
        /// no chance to hand in a log. It outlives a single test, so stale lines stay until someone
        /// calls Clear.
        /// </summary>
        public static readonly List<string> Log = new();
        public string id = "";
        public Holder? holder;

        /// <summary>
        /// The holder and the child count are read inside the hook itself, so the logged text
        /// proves that references and children were already in place at creation, not merely by the
        /// end of the frame.
        /// </summary>
        protected internal override void OnCreate() => Log.Add($"create {id} (holder set: {holder is not null}, children: {Transform.ChildCount})");

        protected internal override void OnEnable() => Log.Add($"enable {id}");

        protected internal override void OnStart() => Log.Add($"start {id}");
    }

    /// <summary>
    /// The plus sign is how reflection names a nested type. Renaming the namespace, this class or
    /// the nested class breaks these strings without a compile error; the content then names an
    /// unknown type.
    /// </summary>
    private const string HolderType = "Korvane.Engine.Tests.ContentTemplateTests+Holder";
    private const string MarkerType = "Korvane.Engine.Tests.ContentTemplateTests+Marker";

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the list holds the
    /// folders of one test.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in _folders)
        {
            Directory.Delete(f, true);
        }
    }

    /// <summary>
    /// Builds the tree Unit, Body, Head. In a template "#" is the root, "#Body/Head" is a path
    /// below it, and a reference without "#" names an asset. The spawn field refers to the template
    /// that contains it, so loading has to cope with a self-reference. The doubled dollar sign
    /// makes double braces the interpolation, which leaves single braces as plain JSON.
    /// </summary>
    private string UnitContent() => ContentAssetTests.WriteContent(_folders,
        ("Parameters/Config.json", """{ "$type": "Korvane.Engine.Tests.ContentAssetTests+Settings", "reward": 7 }"""),
        ("Templates/Unit.json", $$"""
        {
          "$type": "template",
          "root": {
            "name": "Unit",
            "transform": { "position": [1, 2, 3] },
            "components": [
              { "$type": "{{HolderType}}", "hp": 5,
                "target": { "$ref": "#Body" },
                "targetTransform": { "$ref": "#Body/Head" },
                "marker": { "$ref": "#Body/Head" },
                "points": [ { "$ref": "#" }, { "$ref": "#Body" } ],
                "route": { "points": [ { "$ref": "#Body/Head" } ], "label": "r" },
                "settings": { "$ref": "Parameters/Config" },
                "spawn": { "$ref": "Templates/Unit" } },
              { "$type": "{{MarkerType}}", "id": "root", "holder": { "$ref": "#" } }
            ],
            "children": [
              { "name": "Body", "layer": 3, "children": [
                { "name": "Head", "active": true, "components": [ { "$type": "{{MarkerType}}", "id": "head", "holder": { "$ref": "#" } } ] }
              ] }
            ]
          }
        }
        """));

    /// <summary>
    /// Looks up Body and Head inside the given copy and compares by identity, so a reference that
    /// still led to the template or to another copy fails even if names and values match.
    /// </summary>
    private static void AssertPointsInto(SceneObject copy)
    {
        var h = copy.GetComponent<Holder>()!;
        var body = copy.Transform.Find("Body")!;
        var head = copy.Transform.Find("Body/Head")!;
        Assert.Same(body.SceneObject, h.target);
        Assert.Same(head, h.targetTransform);
        Assert.Same(head.SceneObject.GetComponent<Marker>(), h.marker);
        // The order follows the JSON list: "#" gives the transform of the copy's root, then
        // "#Body" gives its child.
        Assert.Equal([copy.Transform, body], h.points);
        Assert.Equal([head], h.route.points);
        Assert.Same(h, head.SceneObject.GetComponent<Marker>()!.holder);
    }

    [Fact]
    public void InstantiatingATemplateRemapsInternalReferencesIntoEachCopyAndSharesAssets()
    {
        // The host is built for its effect alone: it makes the content root known, so it has to
        // come before the first Resources.Load.
        _ = new HeadlessHost(UnitContent());
        var template = Resources.Load<Template>("Templates/Unit")!;
        var parent = new SceneObject("Parent").Transform;

        // One copy is made through the template's own method with a parent, the other through the
        // static method without one, so both routes go through the same checks.
        var a = template.Instantiate(parent);
        var b = Instantiation.Instantiate(template);

        AssertPointsInto(a);
        AssertPointsInto(b);
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;
        // Lists and plain nested objects belong to their copy. If they were shared, adding a point
        // to one unit would change the other.
        Assert.NotSame(ha.points, hb.points);
        Assert.NotSame(ha.route, hb.route);
        // Assets follow the opposite rule: both copies hold the one instance that a further Load
        // also returns.
        Assert.Same(Resources.Load<ContentAssetTests.Settings>("Parameters/Config"), ha.settings);
        Assert.Same(ha.settings, hb.settings);
        Assert.Same(template, ha.spawn);
        // The 5 comes from the Holder entry, the 7 from Parameters/Config and the 3 from the layer
        // of Body, so three sources are checked at once.
        Assert.Equal((5, 7, 3), (ha.hp, ha.settings!.reward, a.Transform.Find("Body")!.SceneObject.Layer));
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.LocalPosition);
    }

    [Fact]
    public void CopyingALiveTreeRemapsInsideReferencesAndSharesOutsideOnes()
    {
        _ = new HeadlessHost(UnitContent());
        var original = Resources.Load<Template>("Templates/Unit")!.Instantiate();
        var outsider = new SceneObject("Outsider");
        // These edits differ from the template (hp was 5, the label was "r"), so finding them in
        // the copy proves that it was made from the live tree and not from the template again.
        var h = original.GetComponent<Holder>()!;
        h.outside = outsider;
        h.hp = 9;
        h.route.label = "changed";

        var copy = Instantiation.Instantiate(original);

        AssertPointsInto(copy);
        AssertPointsInto(original);
        var hc = copy.GetComponent<Holder>()!;
        // The outsider is not below the copied root and has no counterpart in the copy, so the
        // reference stays as it was.
        Assert.Same(outsider, hc.outside);
        Assert.Same(h.settings, hc.settings);
        Assert.Equal((9, "changed"), (hc.hp, hc.route.label));
        Assert.NotSame(h.route, hc.route);
        // Instantiating a component copies the object it sits on and returns the matching
        // component of the copy. Here the marker sits on Head, and the copy keeps that name.
        var copiedMarker = Instantiation.Instantiate(h.marker!);
        Assert.Equal("Head", copiedMarker.SceneObject.Name);
    }

    [Fact]
    public void EveryCreationHookOfTheNewTreeRunsBeforeAnyEnableOrStartHook()
    {
        var host = new HeadlessHost(UnitContent());
        var template = Resources.Load<Template>("Templates/Unit")!;
        // Cleared after loading and just before Instantiate, so the expected list holds the hooks
        // of this one copy.
        Marker.Log.Clear();

        template.Instantiate();
        host.Step();

        // Root reports one child, Body, and head reports none. Both already see their holder,
        // although head's reference points up the tree to the root.
        Assert.Equal(
            ["create root (holder set: True, children: 1)", "create head (holder set: True, children: 0)", "enable root", "enable head", "start root", "start head"],
            Marker.Log);
    }

    [Fact]
    public void NestedTemplateInstanceGetsExtraComponentsAndIsReachableByPath()
    {
        var root = UnitContent();
        // Extra files go into the content folder before the host is built. Here the nested entry
        // renames the unit to Leader and adds a second Marker to those it brings along.
        File.WriteAllText(Path.Combine(root, "Templates/Squad.json"), $$"""
        {
          "$type": "template",
          "root": {
            "name": "Squad",
            "components": [ { "$type": "{{HolderType}}", "target": { "$ref": "#Leader/Body/Head" }, "marker": { "$ref": "#Leader" } } ],
            "children": [
              { "template": "Templates/Unit", "name": "Leader", "components": [ { "$type": "{{MarkerType}}", "id": "leader" } ] }
            ]
          }
        }
        """);
        // Uses a template as the root itself, changing the layer and adding a component but giving
        // no name.
        File.WriteAllText(Path.Combine(root, "Templates/Elite.json"), $$"""
        { "$type": "template", "root": { "template": "Templates/Unit", "layer": 8,
            "components": [ { "$type": "{{MarkerType}}", "id": "elite", "holder": { "$ref": "#" } } ] } }
        """);
        _ = new HeadlessHost(root);

        var squad = Resources.Load<Template>("Templates/Squad")!.Instantiate();
        var elite = Resources.Load<Template>("Templates/Elite")!.Instantiate();

        var leader = squad.Transform.Find("Leader")!.SceneObject;
        var h = squad.GetComponent<Holder>()!;
        // The path runs from Squad's own child into objects that exist only through the nested
        // template, so references are resolved after nesting has been expanded.
        Assert.Same(leader.Transform.Find("Body/Head")!.SceneObject, h.target);
        Assert.Same(leader.GetComponent<Marker>(), h.marker);
        // Leader carries two markers. The template's own comes first and the added one after it,
        // and a component reference takes the first match, hence "root" and not "leader".
        Assert.Equal("root", h.marker!.id);
        Assert.Equal(["root", "leader"], leader.GetComponents<Marker>().Select(m => m.id));
        // Inside the nested unit "#" still means the unit's root, here Leader, and not the root of
        // Squad.
        AssertPointsInto(leader);
        Assert.Equal(("Unit", 8), (elite.Name, elite.Layer));
        // Index 1 is the added marker. Its "#" is written in Elite, whose root is the expanded
        // unit, so it finds the Holder that came from Templates/Unit.
        Assert.Same(elite.GetComponent<Holder>(), elite.GetComponents<Marker>()[1].holder);
        AssertPointsInto(elite);
    }

    /// <summary>
    /// Errors appear at two stages. A reference of the wrong sort or an unknown member fails on
    /// Load, while a path with no object or a missing component fails on Instantiate.
    /// </summary>
    [Fact]
    public void BrokenInternalReferencesAreReportedWithTheirLines()
    {
        var root = ContentAssetTests.WriteContent(_folders, ("Templates/Broken.json", $$"""
        {
          "$type": "template",
          "root": {
            "components": [
              { "$type": "{{HolderType}}",
                "target": { "$ref": "#Nobody" },
                "marker": { "$ref": "#" },
                "settings": { "$ref": "#" },
                "outside": { "$ref": "Templates/Broken" } }
            ],
            "colour": "red"
          }
        }
        """));
        _ = new HeadlessHost(root);

        var compile = Assert.Throws<ContentException>(() => Resources.Load<Template>("Templates/Broken"));

        Assert.Equal([(8, "$.root.components[0].settings"), (9, "$.root.components[0].outside"), (11, "$.root.colour")],
            compile.Errors.Select(e => (e.Line, e.JsonPath)));

        // Keeps just the two faults that loading lets through, so Load succeeds and Instantiate
        // has to report both in one exception.
        File.WriteAllText(Path.Combine(root, "Templates/Refs.json"), $$"""
        { "$type": "template", "root": { "components": [ { "$type": "{{HolderType}}",
            "target": { "$ref": "#Nobody" },
            "marker": { "$ref": "#" } } ] } }
        """);
        var template = Resources.Load<Template>("Templates/Refs")!;
        var resolve = Assert.Throws<ContentException>(() => template.Instantiate());

        Assert.Equal([(2, "no object at \"#Nobody\" in this template"), (3, "object \"#\" has no Marker component")],
            resolve.Errors.Select(e => (e.Line, e.Message)));
    }

    [Fact]
    public void BootedSceneIsBuiltFromContentWithSceneReferences()
    {
        var root = UnitContent();
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        // A scene has several roots, so a path starts with the name of a root object: "#Army" or
        // "#Camp/Flag", where a template would use a bare "#".
        File.WriteAllText(Path.Combine(root, "Scenes/Field.json"), $$"""
        {
          "$type": "scene",
          "objects": [
            { "name": "Camp", "children": [ { "name": "Flag" } ] },
            { "name": "Army", "template": "Templates/Unit", "active": false,
              "components": [ { "$type": "{{MarkerType}}", "id": "army", "holder": { "$ref": "#Army" } } ] },
            { "name": "Boss", "components": [ { "$type": "{{HolderType}}", "target": { "$ref": "#Camp/Flag" } } ] }
          ]
        }
        """);
        // Has to precede Boot, which builds the scene and would run any hooks before returning.
        Marker.Log.Clear();

        var host = HeadlessHost.Boot("Scenes/Field", seed: 5, contentRoot: root);

        var scene = host.Core.Scenes.ActiveScene;
        Assert.Equal("Scenes/Field", scene.Path);
        Assert.Equal(["Camp", "Army", "Boss"], scene.RootObjects.Select(o => o.Name));
        Assert.Same(scene.FindRoot("Camp")!.Transform.Find("Flag")!.SceneObject, scene.FindRoot("Boss")!.GetComponent<Holder>()!.target);
        var army = scene.FindRoot("Army")!;
        Assert.False(army.ActiveSelf);
        Assert.Same(army.GetComponent<Holder>(), army.GetComponents<Marker>()[1].holder);
        // The three markers of the scene, named root, head and army, sit in the inactive Army
        // tree, so not even their creation hooks may have run, though their references are already
        // set.
        Assert.Empty(Marker.Log);
        Assert.Equal(5, host.Random.CurrentSeed);
    }

    [Fact]
    public void BootingASceneWithErrorsFailsWithThem()
    {
        var root = ContentAssetTests.WriteContent(_folders, ("Scenes/Bad.json", """{ "$type": "scene", "objects": [ { "name": "A", "components": [ { "$type": "Korvane.Nope" } ] } ] }"""));

        var e = Assert.Throws<InvalidOperationException>(() => HeadlessHost.Boot("Scenes/Bad", contentRoot: root));

        // Boot wraps content errors in an InvalidOperationException whose message carries file,
        // line, JSON path and reason. The line is 1 because the whole scene is written on one
        // line.
        Assert.Contains("content/Scenes/Bad.json:1: $.objects[0].components[0].$type: unknown type \"Korvane.Nope\"", e.Message, StringComparison.Ordinal);
    }
}
