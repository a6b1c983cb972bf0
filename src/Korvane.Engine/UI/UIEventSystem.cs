/*
 * Polls the input on each Process call and keeps one press state for each of two button values.
 * Press looks up the gesture's targets once; Move and Release then deliver to those stored
 * targets, and only the click check searches again. Within a call the order is press, move,
 * release, so a tap that starts and ends in one call still gives down, up and click. Hits come
 * from UISystem's entries, which is why UISystem.Tick updates the layout before calling Process.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Turns the frame's pointer state into UI events: down on the object that takes the press, drag begin /
/// drag / drag end once the pointer travels past a threshold, up, and a click when released over the same
/// clickable object without having dragged it. A press that no UI element takes goes to the world handlers.
/// </summary>
public sealed class UIEventSystem
{
    private readonly UISystem _ui;
    private readonly EngineCore _core;
    private readonly PointerState[] _states = { new(), new() };
    /// <summary>
    /// Scratch list that ForWorld refills on each call, so handlers can register or unregister
    /// while it loops.
    /// </summary>
    private readonly List<IWorldPointerHandler> _worldCopy = new();

    private sealed class PointerState
    {
        /// <summary>
        /// One instance per button, reused by each press; a handler that keeps the reference will
        /// see its values change.
        /// </summary>
        public readonly PointerEventData Data = new();
        public bool Active;
        /// <summary>
        /// Set by Press when no graphic was hit, and kept until the next press, so the whole
        /// gesture stays with the world handlers even if the pointer later crosses UI.
        /// </summary>
        public bool World;
        public SceneObject? ClickTarget;
        public SceneObject? DragTarget;
    }

    internal UIEventSystem(UISystem ui, EngineCore core)
    {
        _ui = ui;
        _core = core;
    }

    /// <summary>Screen pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    internal void Process()
    {
        var input = _core.Input;
        var pos = input.PointerPosition;
        for (var b = 0; b < 2; b++)
        {
            var button = (PointerButton)b;
            var s = _states[b];
            if (input.WasPressed(button))
            {
                Press(s, button, pos);
            }
            // The release frame counts too, so the last movement reaches the drag handlers before
            // the up and drag end calls.
            if (s.Active && (input.IsDown(button) || input.WasReleased(button)))
            {
                Move(s, pos);
            }
            if (input.WasReleased(button) && s.Active)
            {
                Release(s, pos);
            }
        }
        if (input.ScrollDelta != 0)
        {
            var hit = _ui.Raycast(pos);
            var target = hit is null ? null : FindUp<IScrollHandler>(hit.SceneObject);
            if (target is not null)
            {
                // Scrolling borrows button 0's data. For a held button Move has already stored
                // this same position, so its next delta is not disturbed.
                var d = _states[0].Data;
                d.Position = pos;
                d.WorldPosition = _ui.ScreenToWorld(pos);
                foreach (var c in target.Components)
                {
                    if (c is IScrollHandler h && c.IsActiveAndEnabled)
                    {
                        h.OnScroll(d, input.ScrollDelta);
                    }
                }
            }
        }
        // Read after the buttons, so a press in this call can change the focus before the keys are
        // delivered.
        var focused = _ui.FocusedField;
        if (focused is not null && focused.IsAlive && (input.TypedCharacters.Count > 0 || input.EditKeys.Count > 0))
        {
            focused.ProcessKeys(input.TypedCharacters, input.EditKeys);
        }
    }

    private void Press(PointerState s, PointerButton button, Vector2 pos)
    {
        var d = s.Data;
        d.Button = button;
        d.Position = pos;
        d.PressPosition = pos;
        d.Delta = Vector2.Zero;
        d.WorldPosition = _ui.ScreenToWorld(pos);
        d.PressWorldPosition = d.WorldPosition;
        d.Dragging = false;
        d.Used = false;
        d.EligibleForClick = true;
        s.Active = true;
        var hit = _ui.Raycast(pos);
        var focused = _ui.FocusedField;
        // A press outside the focused field's subtree, empty space included, deactivates the field
        // before any down handler runs.
        if (focused is not null && (hit is null || !hit.Transform.IsChildOf(focused.Transform)))
        {
            focused.Deactivate();
        }
        if (hit is null)
        {
            // The targets of the previous press are cleared here, since the state object is
            // reused.
            s.World = true;
            d.PointerPressRaycast = null;
            d.PointerPress = null;
            d.PointerDrag = null;
            s.ClickTarget = null;
            s.DragTarget = null;
            ForWorld(0, d);
            return;
        }
        s.World = false;
        var o = hit.SceneObject;
        d.PointerPressRaycast = o;
        var down = FindUp<IPointerDownHandler>(o);
        // Each role is searched separately and may land on a different ancestor: for a label in a
        // button in a draggable list, the button can take the click and the list the drag.
        s.ClickTarget = FindUp<IPointerClickHandler>(o);
        s.DragTarget = FindUp<IDragHandler>(o);
        // Falling back to the click target lets an object without a down handler still receive the
        // up call.
        d.PointerPress = down ?? s.ClickTarget;
        d.PointerDrag = s.DragTarget;
        if (down is not null)
        {
            Execute<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Move(PointerState s, Vector2 pos)
    {
        var d = s.Data;
        // The position advances even below the threshold, so the first drag delta covers only the
        // latest step. With a threshold of 10 and steps to 6 and then 12 pixels, the drag begins
        // with a delta of 6.
        d.Delta = pos - d.Position;
        d.Position = pos;
        d.WorldPosition = _ui.ScreenToWorld(pos);
        if (!d.Dragging)
        {
            // A pixel scale of 3 raises the default to 30 pixels, while scales below 1 leave it at
            // 10. Travelling exactly the threshold already starts a drag.
            var threshold = DragThreshold * MathF.Max(1, _core.Screen.PixelScale);
            if (Vector2.DistanceSquared(pos, d.PressPosition) < threshold * threshold)
            {
                return;
            }
            d.Dragging = true;
            if (s.World)
            {
                ForWorld(3, d);
            }
            else if (s.DragTarget is not null)
            {
                // Only a press with a drag target loses its click here; a button with nothing
                // draggable above it can still be clicked after a wobble.
                d.EligibleForClick = false;
                Execute<IBeginDragHandler>(s.DragTarget, d, static (h, e) => h.OnBeginDrag(e));
            }
        }
        if (d.Delta == Vector2.Zero)
        {
            return;
        }
        if (s.World)
        {
            ForWorld(4, d);
        }
        else if (s.DragTarget is not null)
        {
            Execute<IDragHandler>(s.DragTarget, d, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(PointerState s, Vector2 pos)
    {
        var d = s.Data;
        // Cleared before any handler runs, so an exception in one does not leave the press active.
        s.Active = false;
        d.Position = pos;
        d.WorldPosition = _ui.ScreenToWorld(pos);
        if (s.World)
        {
            ForWorld(1, d);
            // A world press ends in either a drag end or a click, never both.
            ForWorld(d.Dragging ? 5 : 2, d);
            d.Dragging = false;
            return;
        }
        if (d.PointerPress is not null)
        {
            Execute<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
        }
        if (d.EligibleForClick && s.ClickTarget is not null)
        {
            var hit = _ui.Raycast(pos);
            var under = hit is null ? null : FindUp<IPointerClickHandler>(hit.SceneObject);
            // Compares the click targets, not the graphics hit, so pressing a button's label and
            // releasing on its icon still clicks.
            if (under == s.ClickTarget)
            {
                Execute<IPointerClickHandler>(s.ClickTarget, d, static (h, e) => h.OnPointerClick(e));
            }
        }
        // Comes last, so up and click handlers still see Dragging as true.
        if (d.Dragging && s.DragTarget is not null)
        {
            Execute<IEndDragHandler>(s.DragTarget, d, static (h, e) => h.OnEndDrag(e));
        }
        d.Dragging = false;
    }

    private void ForWorld(int kind, PointerEventData d)
    {
        _worldCopy.Clear();
        _worldCopy.AddRange(_ui.WorldHandlers);
        for (var i = 0; i < _worldCopy.Count; i++)
        {
            var h = _worldCopy[i];
            // A handler that is not a Component has no enabled state to check and is called
            // regardless.
            if (h is Component c && !c.IsActiveAndEnabled)
            {
                continue;
            }
            switch (kind)
            {
                case 0: h.OnWorldPointerDown(d); break;
                case 1: h.OnWorldPointerUp(d); break;
                case 2: h.OnWorldClick(d); break;
                case 3: h.OnWorldBeginDrag(d); break;
                case 4: h.OnWorldDrag(d); break;
                default: h.OnWorldEndDrag(d); break;
            }
        }
    }

    /// <summary>The object itself or its nearest ancestor with an active component implementing <typeparamref name="T"/>.</summary>
    public static SceneObject? FindUp<T>(SceneObject o) where T : class
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    private static void Execute<T>(SceneObject o, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        // The target was stored at press time and may have been destroyed since, possibly by an
        // earlier handler of the same gesture.
        if (!o.IsAlive)
        {
            return;
        }
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Checked per component as the loop goes, so one disabled by an earlier call on this
            // object is skipped.
            if (comps[i] is T h && comps[i].IsActiveAndEnabled)
            {
                call(h, d);
            }
        }
    }
}
