using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// One pointer interaction as handlers see it. Positions are in screen pixels with the origin at the
/// top-left (as the host reports them); <see cref="WorldPosition"/> is the same point in canvas world space (y up).
/// </summary>
public sealed class PointerEventData
{
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 WorldPosition { get; internal set; }

    /// <summary>Where the pointer went down, in canvas world space.</summary>
    public Vector2 PressWorldPosition { get; internal set; }

    /// <summary>The scene object under the pointer when it went down (the hit graphic's object).</summary>
    public SceneObject? PointerPressRaycast { get; internal set; }

    /// <summary>The object that took the press (a down handler), if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler to stop the event going to handlers further up the tree.</summary>
    public bool Used { get; set; }

    public void Use() => Used = true;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e, float delta);
}

/// <summary>
/// Takes the pointer when no UI element does (the battle camera's drag, tap picking of slots). Every
/// registered handler sees the event, in registration order.
/// </summary>
public interface IWorldPointerHandler
{
    void OnWorldPointerDown(PointerEventData e)
    {
    }

    void OnWorldPointerUp(PointerEventData e)
    {
    }

    void OnWorldClick(PointerEventData e)
    {
    }

    void OnWorldBeginDrag(PointerEventData e)
    {
    }

    void OnWorldDrag(PointerEventData e)
    {
    }

    void OnWorldEndDrag(PointerEventData e)
    {
    }
}
