/*
 * Decides at the start of a drag whether this view or ScrollParent scrolls, and sends the rest of
 * that drag the same way. OnBeginDrag sets RouteToParent, OnDrag and OnEndDrag follow it, and
 * OnEndDrag clears it. Without a parent, a routed drag does nothing.
 */
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>A scroll view that hands a drag it cannot scroll (across its only axis) to the enclosing scroll view.</summary>
public sealed class NestedScrollRect : ScrollRect
{
    public bool RouteToParent { get; set; }
    public ScrollRect? ScrollParent { get; set; }

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Both views are prepared, since the direction is not known yet.
        ScrollParent?.OnInitializePotentialDrag(eventData);
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        var d = eventData.Delta;
        // With only vertical scrolling, a delta of (8, 3) goes to the parent and (3, 8) stays
        // here, as does a tie.
        var across = (!Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) || (!Vertical && MathF.Abs(d.X) < MathF.Abs(d.Y));
        if (across)
        {
            RouteToParent = true;
            ScrollParent?.OnBeginDrag(eventData);
        }
        else
        {
            RouteToParent = false;
            base.OnBeginDrag(eventData);
        }
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (RouteToParent)
        {
            ScrollParent?.OnDrag(eventData);
        }
        else
        {
            base.OnDrag(eventData);
        }
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (RouteToParent)
        {
            ScrollParent?.OnEndDrag(eventData);
        }
        else
        {
            base.OnEndDrag(eventData);
        }

        RouteToParent = false;
    }
}
