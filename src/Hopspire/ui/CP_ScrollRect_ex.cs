/*
 * Chooses at the start of a drag whether this view or scrollParent scrolls, and sends the rest of
 * that drag the same way. OnBeginDrag sets routeToParent, OnDrag and OnEndDrag follow it, and
 * OnEndDrag resets it. With no scrollParent, a routed drag does nothing.
 */
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>A scroll view that hands a drag it cannot scroll (across its only axis) to the enclosing scroll view.</summary>
public sealed class CP_ScrollRect_ex : ScrollRect
{
    public bool routeToParent;
    public ScrollRect? scrollParent;

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Both views are prepared, since the direction of the drag is not known yet.
        scrollParent?.OnInitializePotentialDrag(eventData);
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        var d = eventData.Delta;
        // With Horizontal off, a delta of (8, 3) goes to the parent; a tie such as (5, 5) stays
        // here.
        var across = (!Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) || (!Vertical && MathF.Abs(d.X) < MathF.Abs(d.Y));
        if (across)
        {
            routeToParent = true;
            scrollParent?.OnBeginDrag(eventData);
        }
        else
        {
            routeToParent = false;
            base.OnBeginDrag(eventData);
        }
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (routeToParent)
        {
            scrollParent?.OnDrag(eventData);
        }
        else
        {
            base.OnDrag(eventData);
        }
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (routeToParent)
        {
            scrollParent?.OnEndDrag(eventData);
        }
        else
        {
            base.OnEndDrag(eventData);
        }

        routeToParent = false;
    }
}
