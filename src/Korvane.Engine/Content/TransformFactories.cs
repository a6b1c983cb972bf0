namespace Korvane.Engine;

/// <summary>
/// Kinds of transform an OBJECT of a template or scene can ask for by member name ("rect" for UI rectangles). The
/// module that owns the transform type registers it (e.g. from a [ModuleInitializer]), so this layer needs no UI code.
/// </summary>
public static class TransformFactories
{
    private static readonly Dictionary<string, TransformKind> ByMember = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, TransformKind> ByType = new();
    private static readonly object Gate = new();

    /// <param name="member">OBJECT member that selects this kind, e.g. "rect".</param>
    /// <param name="transformType">The transform class the factory creates.</param>
    /// <param name="create">Makes a new transform of this kind.</param>
    /// <param name="apply">Reads the member's JSON object into a transform already attached to its object; report problems through the node.</param>
    /// <param name="copy">Copies the kind's own values from a live transform to a new one (cloning a live tree); when null, the fields the kind declares are copied by reflection.</param>
    public static void Register(string member, Type transformType, Func<Transform> create, Action<Transform, ContentNode> apply, Action<Transform, Transform>? copy = null)
    {
        if (!typeof(Transform).IsAssignableFrom(transformType))
        {
            throw new ArgumentException($"{transformType.Name} does not derive from Transform.", nameof(transformType));
        }
        var kind = new TransformKind(member, transformType, create, apply, copy);
        lock (Gate)
        {
            ByMember[member] = kind;
            ByType[transformType] = kind;
        }
    }

    public static TransformKind? ForMember(string member)
    {
        lock (Gate)
        {
            return ByMember.TryGetValue(member, out var k) ? k : null;
        }
    }

    public static TransformKind? ForType(Type transformType)
    {
        lock (Gate)
        {
            return ByType.TryGetValue(transformType, out var k) ? k : null;
        }
    }

    public static bool IsKindMember(string member)
    {
        lock (Gate)
        {
            return ByMember.ContainsKey(member);
        }
    }
}

/// <summary>A registered transform kind (see <see cref="TransformFactories"/>).</summary>
public sealed record TransformKind(string Member, Type TransformType, Func<Transform> Create, Action<Transform, ContentNode> Apply, Action<Transform, Transform>? Copy);
