using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>Tells whether the pointer is pressed on the element.</summary>
public sealed class PressTracker : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Pressed { get; set; }

    public bool Tap => Pressed;

    public void OnPointerDown(PointerEventData eventData) => Pressed = true;

    public void OnPointerUp(PointerEventData eventData) => Pressed = false;
}
