/*
 * Pages a scroll view by gliding to the next page, the previous one or back to the start position
 * when a drag ends. OnBeginDrag notes that position, OnEndDrag or endMovePage picks a target and
 * MoveTo starts the glide, which OnLateUpdate carries out frame by frame. Idx_StickW counts whole
 * pages, while positions are normalised from 0 to 1.
 */
using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>A horizontal scroll view that settles on whole pages of width <see cref="fStickW"/> after each drag.</summary>
public sealed class CP_ScrollRect_stick : ScrollRect
{
    /// <summary>Seconds a page turn takes to glide into place.</summary>
    public const float PAGE_GLIDE_TIME = 0.25f;

    public float fStickW;
    public float fStickH;
    public float sensitivity = 0.99f;
    public Vector2 beginNormalizedPos;

    private Vector2 glideFrom;
    private Vector2 glideTo;
    /// <summary>
    /// Seconds into the glide; a negative value means that none is running.
    /// </summary>
    private float glideElapsed = -1f;

    public int Idx_StickW { get; set; }

    /// <summary>Pages in the content; paging is off below two.</summary>
    private int PageCount => fStickW > 0f && Content is { } content ? (int)(content.Rect.Width / fStickW) : 0;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        glideElapsed = -1f;
        base.OnBeginDrag(eventData);
        beginNormalizedPos = NormalizedPosition;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        var n = PageCount;
        if (n >= 2)
        {
            // n pages have n - 1 gaps: 5 pages lie 0.25 apart, and a sensitivity of 0.99 makes a
            // move of more than 0.0025 turn the page. A drag turns one page at most, however far
            // it went.
            var step = 1f / (n - 1);
            var threshold = step * (1f - sensitivity);
            var d = NormalizedPosition.X - beginNormalizedPos.X;
            if (d > threshold)
            {
                Idx_StickW = Math.Clamp(Idx_StickW + 1, 0, n - 1);
                MoveTo(new Vector2(step * Idx_StickW, NormalizedPosition.Y));
            }
            else if (d < -threshold)
            {
                Idx_StickW = Math.Clamp(Idx_StickW - 1, 0, n - 1);
                MoveTo(new Vector2(step * Idx_StickW, NormalizedPosition.Y));
            }
            else
            {
                MoveTo(beginNormalizedPos);
            }
        }

        beginNormalizedPos = Vector2.Zero;
    }

    /// <summary>Settles on the page nearest the current position.</summary>
    public void endMovePage()
    {
        var n = PageCount;
        if (n < 2)
        {
            return;
        }

        // Clamped because position 1 gives n: with 4 pages, 1 * 4 is 4 but the last index is 3.
        Idx_StickW = Math.Clamp((int)(NormalizedPosition.X * n), 0, n - 1);
        MoveTo(new Vector2(Idx_StickW / (float)(n - 1), NormalizedPosition.Y));
    }

    private void MoveTo(Vector2 target)
    {
        StopMovement();
        glideFrom = NormalizedPosition;
        glideTo = target;
        glideElapsed = 0f;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (glideElapsed < 0f)
        {
            return;
        }

        // Stops the base view's own motion on each glide frame, so that it does not pull against
        // the glide.
        StopMovement();
        glideElapsed += World.Time.DeltaTime;
        var t = MathF.Min(glideElapsed / PAGE_GLIDE_TIME, 1f);
        // Fast at first, then slowing: half the time covers 0.75 of the way.
        var eased = 1f - ((1f - t) * (1f - t));
        NormalizedPosition = Vector2.Lerp(glideFrom, glideTo, eased);
        if (t >= 1f)
        {
            glideElapsed = -1f;
        }
    }
}
