using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>Tells whether the pointer is pressed on the element.</summary>
public sealed class CP_SliderEx : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool bTap;

    public bool Tap => bTap;

    public void OnPointerDown(PointerEventData eventData) => bTap = true;

    public void OnPointerUp(PointerEventData eventData) => bTap = false;
}
