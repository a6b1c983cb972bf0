using System.Reflection;

namespace Korvane.Desktop.Rendering;

/// <summary>Finds every <see cref="IDrawPass"/> in the desktop assembly once and keeps them sorted by order.</summary>
public sealed class DrawPassRegistry
{
    private readonly List<IDrawPass> _world = new();
    private readonly List<IDrawPass> _screen = new();

    public IReadOnlyList<IDrawPass> WorldPasses => _world;
    public IReadOnlyList<IDrawPass> ScreenPasses => _screen;

    public static DrawPassRegistry Discover(Assembly assembly)
    {
        var r = new DrawPassRegistry();
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IDrawPass).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }
            r.Add((IDrawPass)Activator.CreateInstance(t)!);
        }
        return r;
    }

    /// <summary>Adds a pass made by hand (tests, passes that need constructor arguments).</summary>
    public void Add(IDrawPass pass)
    {
        var list = pass.Order < 0 ? _world : _screen;
        list.Add(pass);
        // Stable by name within one order so the picture never depends on reflection order.
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName));
    }
}
