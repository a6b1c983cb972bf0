using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.UI;

/// <summary>Relays pointer down and up on its object as callbacks.</summary>
public sealed class ButtonEventsHandler : Component, IPointerDownHandler, IPointerUpHandler
{
    public event Action? Down;

    public event Action? Up;

    public void OnPointerDown(PointerEventData e) => Down?.Invoke();

    public void OnPointerUp(PointerEventData e) => Up?.Invoke();
}
