/*
 * Covers how JSON and image files become typed assets: filling fields, error reports with line and
 * JSON path, missing or mistyped resources, sprite sizes, and unloading. A test writes its files
 * with WriteContent, starts a HeadlessHost on the returned folder and then goes through Resources,
 * in that order. The nested Settings asset offers a field for each kind of value the loader
 * converts. Temporary folders are collected in a list that Dispose deletes.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class ContentAssetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this list holds the folders of
    /// one test and Dispose removes them when it ends.
    /// </summary>
    private readonly List<string> _folders = new();

    /// <summary>
    /// The order matters: the numeric JSON value 1 is expected to load as Ranged.
    /// </summary>
    public enum Kind
    {
        Melee,
        Ranged,
    }

    public class Attack
    {
        public float damage;
        public Kind kind;
    }

    /// <summary>
    /// Appears in JSON as an element of an Attack array, so the loader must build the derived type
    /// from the element's "$type".
    /// </summary>
    public sealed class Splash : Attack
    {
        public float radius;
    }

    public sealed class Settings : DataAsset
    {
        public int reward;
        public long bigAmount;
        public float speed;
        public string title = "";
        public bool enabled;
        public Kind kind;
        public Kind kindByNumber;
        public Vector3 spawn;
        public Quaternion facing;
        public Color tint;
        public Color shade;
        public List<int> waves = new();
        public Attack[] attacks = [];
        public Settings? other;
        /// <summary>
        /// The attribute opts a private field into loading; JSON addresses it by its exact name,
        /// "_secret".
        /// </summary>
        [DesignerField]
        private int _secret = 0;

        public int Secret => _secret;

        /// <summary>
        /// A property rather than a field, and the loader rejects it: "Computed" in a file is
        /// reported as an unknown member.
        /// </summary>
        public int Computed { get; set; }

        public int LoadedCalls;

        /// <summary>
        /// Counting the calls lets a test show that an asset reached again through a reference
        /// cycle is still initialised once.
        /// </summary>
        protected internal override void OnLoaded() => LoadedCalls++;
    }

    /// <summary>Writes files below a fresh content folder and returns its path.</summary>
    public static string WriteContent(List<string> cleanup, params (string Path, string Text)[] files)
    {
        // The last folder is named "content" because error messages begin with the root's name, as
        // in "content/Parameters/Bad.json". The GUID part above it keeps tests apart.
        var root = Path.Combine(Path.GetTempPath(), "korvane-content-tests", Guid.NewGuid().ToString("N")[..12], "content");
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // Matters when no files are given, as in the missing-resource test: the root must exist
        // all the same.
        Directory.CreateDirectory(root);
        // Registers the unique parent, not the content folder itself, so that deleting it leaves
        // no empty shell behind.
        cleanup.Add(Path.GetDirectoryName(root)!);
        return root;
    }

    public void Dispose()
    {
        foreach (var f in _folders)
        {
            Directory.Delete(f, true);
        }
    }

    /// <summary>
    /// Reflection writes a nested type with a plus sign between the outer and inner names, and
    /// "$type" expects that form.
    /// </summary>
    private const string SettingsType = "Korvane.Engine.Tests.ContentAssetTests+Settings";

    [Fact]
    public void DataAssetMembersFillDesignerFieldsByName()
    {
        // The values are chosen to show the conversions: 5000000000 does not fit an int, the tint
        // ends in alpha 0x80, the shade leaves alpha out, and the private field is set too. Main
        // and Other refer to each other to form a cycle.
        var root = WriteContent(_folders,
            ("Parameters/Main.json", $$"""
            {
              "$type": "{{SettingsType}}",
              "reward": 10, "bigAmount": 5000000000, "speed": 2.5, "title": "Hello", "enabled": true,
              "kind": "Ranged", "kindByNumber": 1,
              "spawn": [1, 2, 3], "facing": [0, 90, 0], "tint": "#FF000080", "shade": [0, 0.5, 1],
              "waves": [3, 5, 8],
              "attacks": [ { "damage": 4 }, { "$type": "Korvane.Engine.Tests.ContentAssetTests+Splash", "damage": 2, "radius": 1.5, "kind": "Melee" } ],
              "other": { "$ref": "Parameters/Other" },
              "_secret": 42
            }
            """),
            ("Parameters/Other.json", $$"""{ "$type": "{{SettingsType}}", "other": { "$ref": "Parameters/Main" } }"""));
        _ = new HeadlessHost(root);

        var s = Resources.Load<Settings>("Parameters/Main")!;

        Assert.Equal((10, 5000000000L, 2.5f, "Hello", true), (s.reward, s.bigAmount, s.speed, s.title, s.enabled));
        Assert.Equal((Kind.Ranged, Kind.Ranged), (s.kind, s.kindByNumber));
        Assert.Equal(new Vector3(1, 2, 3), s.spawn);
        // Rotating +Z makes the check independent of how the quaternion is stored: the Euler value
        // [0, 90, 0] must turn it to +X.
        var forward = Vector3.Transform(Vector3.UnitZ, s.facing);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-5f, $"a 90 degree yaw turns +Z to +X, got {forward}");
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        // Three colour components are enough; the missing alpha becomes 1.
        Assert.Equal(new Color(0, 0.5f, 1, 1), s.shade);
        Assert.Equal([3, 5, 8], s.waves);
        Assert.Equal(4f, s.attacks[0].damage);
        // The first element names no type and falls back to the array's Attack, while this one
        // must be exactly Splash.
        var splash = Assert.IsType<Splash>(s.attacks[1]);
        Assert.Equal((2f, 1.5f), (splash.damage, splash.radius));
        Assert.Equal(42, s.Secret);
        Assert.Equal(1, s.LoadedCalls);
        // Assets referencing each other get the cached instances, and loading again returns the same object.
        Assert.Same(s, s.other!.other);
        Assert.Same(s, Resources.Load<Settings>("Parameters/Main"));
        Assert.Equal("Parameters/Main", s.ResourcePath);
    }

    [Fact]
    public void MalformedMemberIsReportedWithFileLineAndJsonPath()
    {
        var root = WriteContent(_folders, ("Parameters/Bad.json", $$"""
            {
              "$type": "{{SettingsType}}",
              "attacks": [
                { "damage": 1 },
                { "damage": 2 },
                { "damage": "lots" }
              ]
            }
            """));
        _ = new HeadlessHost(root);

        var e = Assert.Throws<ContentException>(() => Resources.Load<Settings>("Parameters/Bad"));

        var error = Assert.Single(e.Errors);
        Assert.Equal(("content/Parameters/Bad.json", 6, "$.attacks[2].damage"), (error.File, error.Line, error.JsonPath));
        // The message starts with file, line and JSON path in that order, followed by the problem.
        Assert.StartsWith("content/Parameters/Bad.json:6: $.attacks[2].damage: expected a number", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryErrorOfAFileIsReportedAtOnceIncludingUnknownMembers()
    {
        // Every member after "$type" is wrong in its own way and has its own line, from 3 to 8: a
        // fraction for an int, a property, wrong letter case, an unknown enum name, two numbers
        // for a vector, and a dangling reference.
        var root = WriteContent(_folders, ("Parameters/Many.json", $$"""
            {
              "$type": "{{SettingsType}}",
              "reward": 1.5,
              "Computed": 3,
              "Reward": 2,
              "kind": "Flying",
              "spawn": [1, 2],
              "other": { "$ref": "Parameters/Nowhere" }
            }
            """));
        _ = new HeadlessHost(root);

        var e = Assert.Throws<ContentException>(() => Resources.Load<Settings>("Parameters/Many"));

        // Sorting by line first means the test does not depend on the order in which errors are
        // collected.
        Assert.Equal(
            [(3, "$.reward"), (4, "$.Computed"), (5, "$.Reward"), (6, "$.kind"), (7, "$.spawn"), (8, "$.other")],
            e.Errors.Select(x => (x.Line, x.JsonPath)).OrderBy(x => x.Line));
        Assert.Contains(e.Errors, x => x.JsonPath == "$.Computed" && x.Message.Contains("unknown member", StringComparison.Ordinal));
        // Names are matched with case, so "Reward" does not fill reward; the near miss earns a
        // suggestion.
        Assert.Contains(e.Errors, x => x.JsonPath == "$.Reward" && x.Message.Contains("did you mean \"reward\"", StringComparison.Ordinal));
        Assert.Contains(e.Errors, x => x.JsonPath == "$.other" && x.Message.Contains("Parameters/Nowhere", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"$type\": \"" + SettingsType + "\", \"reward\": 1,\n  \"speed\": }", 2, "malformed JSON")]
    [InlineData("{ \"reward\": 1 }", 1, "missing \"$type\"")]
    [InlineData("{ \"$type\": \"Korvane.NoSuchType\" }", 1, "unknown type")]
    [InlineData("{ \"$type\": \"System.String\" }", 1, "not a concrete data asset")]
    public void UnusableFilesNameTheProblemAndLine(string text, int line, string message)
    {
        var root = WriteContent(_folders, ("Parameters/X.json", text));
        _ = new HeadlessHost(root);

        var e = Assert.Throws<ContentException>(() => Resources.Load<Settings>("Parameters/X"));

        var error = Assert.Single(e.Errors);
        Assert.Equal(("content/Parameters/X.json", line), (error.File, error.Line));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingResourceIsNullWithOneWarningNamingThePath()
    {
        // Writes no files, so the content root exists but is empty.
        var root = WriteContent(_folders);
        var host = new HeadlessHost(root);

        Assert.Null(Resources.Load<Settings>("Parameters/Missing"));
        Assert.Null(Resources.Load<Settings>("Parameters/Missing"));
        Assert.False(Resources.Exists("Parameters/Missing"));

        // Two loads and an Exists call together may leave one warning, so a lookup repeated every
        // frame would not flood the log.
        var warning = Assert.Single(host.Core.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Parameters/Missing'", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WrongTypeIsNullWithAWarning()
    {
        var root = WriteContent(_folders, ("Parameters/S.json", $$"""{ "$type": "{{SettingsType}}" }"""));
        var host = new HeadlessHost(root);

        // Asking for the wrong type yields null and a warning rather than an exception, and the
        // next line shows that the asset still loads under its real type.
        Assert.Null(Resources.Load<Template>("Parameters/S"));
        Assert.NotNull(Resources.Load<Settings>("Parameters/S"));
        Assert.Contains(host.Core.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a Template", StringComparison.Ordinal));
    }

    [Fact]
    public void SpritesKnowTheirSizeFromSvgOrPngAndTheirBorderFromTheSidecar()
    {
        // The PNG signature and the start of an IHDR chunk, with width 48 and height 20 as
        // big-endian numbers. There is no pixel data, so the size has to come from the header.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 48, 0, 0, 0, 20 };
        // Sized gives its size through width and height, one with a px suffix. Boxed has just a
        // viewBox, whose last two numbers serve as the size, and its border comes from the
        // .sprite.json file of the same base name.
        var root = WriteContent(_folders,
            ("Sprites/Sized.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64px\" height=\"32\"><rect width=\"1\" height=\"1\"/></svg>"),
            ("Sprites/Boxed.svg", "<?xml version=\"1.0\"?>\n<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 120 80\"/>"),
            ("Sprites/Boxed.sprite.json", "{ \"border\": [10, 12, 14, 16] }"));
        // Written separately because WriteContent takes text, and after it because that call
        // creates the Sprites folder.
        File.WriteAllBytes(Path.Combine(root, "Sprites/Photo.png"), png);
        _ = new HeadlessHost(root);

        var sized = Resources.Load<Sprite>("Sprites/Sized")!;
        var boxed = Resources.Load<Sprite>("Sprites/Boxed")!;
        var photo = Resources.Load<Sprite>("Sprites/Photo")!;

        Assert.Equal((64f, 32f, false), (sized.Width, sized.Height, sized.HasBorder));
        Assert.Equal((120f, 80f), (boxed.Width, boxed.Height));
        Assert.Equal(new SpriteBorder(10, 12, 14, 16), boxed.Border);
        Assert.Equal((48f, 20f), (photo.Width, photo.Height));
        Assert.EndsWith("Photo.png", photo.FullPath, StringComparison.Ordinal);
    }

    [Fact]
    public void UnloadUnusedAssetsKeepsWhatLoadedScenesReach()
    {
        // Used points to Indirect, so Indirect must survive through its owner although the scene
        // does not name it directly.
        var root = WriteContent(_folders,
            ("Parameters/Used.json", $$"""{ "$type": "{{SettingsType}}", "other": { "$ref": "Parameters/Indirect" } }"""),
            ("Parameters/Indirect.json", $$"""{ "$type": "{{SettingsType}}" }"""),
            ("Parameters/Unused.json", $$"""{ "$type": "{{SettingsType}}" }"""));
        _ = new HeadlessHost(root);
        var holder = new SceneObject("holder").AddComponent<ContentTemplateTests.Holder>();
        // Storing the asset in a component of a scene object is what makes it reachable. The local
        // variable below does not count, so Unused is dropped while the test still holds it.
        holder.settings = Resources.Load<Settings>("Parameters/Used");
        var unused = Resources.Load<Settings>("Parameters/Unused");

        var dropped = Resources.UnloadUnusedAssets();

        Assert.Equal(1, dropped);
        Assert.Same(holder.settings, Resources.Load<Settings>("Parameters/Used"));
        Assert.Same(holder.settings!.other, Resources.Load<Settings>("Parameters/Indirect"));
        // The old reference is compared with a fresh load: a different object shows that the cache
        // entry is gone and the file was read again.
        Assert.NotSame(unused, Resources.Load<Settings>("Parameters/Unused"));
    }
}
