using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>One graphic in drawing order, with the clip rectangle (world space) of the masks above it.</summary>
public readonly record struct UIElementEntry(Graphic Graphic, UIRect Clip, bool Clipped, int Layer);

/// <summary>
/// The UI of one engine: its canvases, the layout pass, the drawing order (root canvases and sorting
/// overrides by sorting order, then tree order) and the pointer dispatch. Runs first in the input stage,
/// so the UI takes the pointer before the world handlers get what it leaves.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private readonly EngineCore _core;
    private readonly List<Canvas> _canvases = new();
    private readonly List<(Canvas Canvas, int Order, int Seq)> _layers = new();
    private readonly List<UIElementEntry> _entries = new();
    private readonly List<IWorldPointerHandler> _worldHandlers = new();

    private UISystem(EngineCore core)
    {
        _core = core;
        Events = new UIEventSystem(this, core);
    }

    /// <summary>The UI system of the current engine (created on first use).</summary>
    public static UISystem Get()
    {
        var core = EngineCore.Current;
        return core.GetOrAddService(() => new UISystem(core));
    }

    public FrameStage Stage => FrameStage.Input;

    public int Order => 0;

    public UIEventSystem Events { get; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every drawn graphic, back to front, as of the last layout pass.</summary>
    public IReadOnlyList<UIElementEntry> Entries => _entries;

    public IReadOnlyList<IWorldPointerHandler> WorldHandlers => _worldHandlers;

    public InputField? FocusedField { get; internal set; }

    internal EngineCore Core => _core;

    public void RegisterWorldHandler(IWorldPointerHandler h)
    {
        if (!_worldHandlers.Contains(h))
        {
            _worldHandlers.Add(h);
        }
    }

    public void UnregisterWorldHandler(IWorldPointerHandler h) => _worldHandlers.Remove(h);

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
        }
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public void Tick()
    {
        UpdateLayout();
        Events.Process();
    }

    /// <summary>Fits root canvases to the screen, runs fitters and layout groups, and rebuilds the drawing order.</summary>
    public void UpdateLayout()
    {
        var screen = _core.Screen;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                c.FitToScreen(screen.Width, screen.Height);
                if (c.Transform is RectTransform rt)
                {
                    LayoutUtility.LayoutTree(rt);
                }
            }
        }
        RebuildEntries();
    }

    private void RebuildEntries()
    {
        _layers.Clear();
        _entries.Clear();
        var seq = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsSortingLayer)
            {
                // Nested overrides sort by their own order; a root's order is its own too.
                _layers.Add((c, c.sortingOrder, seq++));
            }
        }
        _layers.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        for (var li = 0; li < _layers.Count; li++)
        {
            var root = _layers[li].Canvas.Transform;
            var (clip, clipped) = ClipAbove(root);
            Walk(root, root, clip, clipped, li);
        }
    }

    private static (UIRect, bool) ClipAbove(Transform t)
    {
        var clip = default(UIRect);
        var clipped = false;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var m = p.SceneObject.GetComponent<RectMask>();
            if (m is not null && m.Enabled && p is RectTransform prt)
            {
                clip = clipped ? clip.Intersect(prt.WorldRect) : prt.WorldRect;
                clipped = true;
            }
        }
        return (clip, clipped);
    }

    private void Walk(Transform t, Transform layerRoot, UIRect clip, bool clipped, int layer)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (t != layerRoot)
        {
            var nested = o.GetComponent<Canvas>();
            if (nested is not null && nested.Enabled && nested.overrideSorting)
            {
                return;
            }
        }
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsAlive && g.Enabled && t is RectTransform)
            {
                _entries.Add(new UIElementEntry(g, clip, clipped, layer));
            }
        }
        var mask = o.GetComponent<RectMask>();
        if (mask is not null && mask.Enabled && t is RectTransform rt)
        {
            clip = clipped ? clip.Intersect(rt.WorldRect) : rt.WorldRect;
            clipped = true;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), layerRoot, clip, clipped, layer);
        }
    }

    /// <summary>Screen pixel (origin top-left) to canvas world space (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => new(screen.X, _core.Screen.Height - screen.Y);

    public Vector2 WorldToScreen(Vector2 world) => new(world.X, _core.Screen.Height - world.Y);

    /// <summary>The front-most graphic under a screen point that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var world = ScreenToWorld(screenPoint);
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (Hits(_entries[i], world))
            {
                return _entries[i].Graphic;
            }
        }
        return null;
    }

    /// <summary>Every object under a screen point whose graphic takes the pointer, front-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<SceneObject> results)
    {
        results.Clear();
        var world = ScreenToWorld(screenPoint);
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (Hits(_entries[i], world))
            {
                results.Add(_entries[i].Graphic.SceneObject);
            }
        }
    }

    private static bool Hits(in UIElementEntry e, Vector2 world)
    {
        var g = e.Graphic;
        if (!g.raycastTarget || !g.IsActiveAndEnabled)
        {
            return false;
        }
        if (e.Clipped && !e.Clip.Contains(world))
        {
            return false;
        }
        return g.Raycast(world) && CanvasGroup.EffectiveBlocksRaycasts(g.Transform);
    }
}
