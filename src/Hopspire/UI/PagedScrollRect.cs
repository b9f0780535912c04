/*
 * Snaps a scroll view to pages by gliding its normalized position. OnEndDrag or EndMovePage picks
 * a page and calls MoveTo, which records the start and target; OnLateUpdate then moves along until
 * the glide time is over. A negative _glideElapsed means no glide is running, and a new drag sets
 * it so.
 */
using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>A horizontal scroll view that settles on whole pages of width <see cref="PageWidth"/> after each drag.</summary>
public sealed class PagedScrollRect : ScrollRect
{
    /// <summary>Seconds a page turn takes to glide into place.</summary>
    public const float PageGlideTime = 0.25f;

    public float PageWidth { get; set; }
    public float PageHeight { get; set; }
    public float Sensitivity { get; set; } = 0.99f;
    public Vector2 BeginNormalizedPosition { get; set; }

    private Vector2 _glideFrom;
    private Vector2 _glideTo;
    private float _glideElapsed = -1f;

    public int PageIndex { get; set; }

    /// <summary>Pages in the content; paging is off below two.</summary>
    private int PageCount => PageWidth > 0f && Content is { } content ? (int)(content.Rect.Width / PageWidth) : 0;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        _glideElapsed = -1f;
        base.OnBeginDrag(eventData);
        BeginNormalizedPosition = NormalizedPosition;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        var n = PageCount;
        if (n >= 2)
        {
            // The positions 0 to 1 span n - 1 steps: five pages lie 0.25 apart, and a sensitivity
            // of 0.99 makes the threshold 0.0025. A drag turns one page at most, however far it
            // goes.
            var step = 1f / (n - 1);
            var threshold = step * (1f - Sensitivity);
            var d = NormalizedPosition.X - BeginNormalizedPosition.X;
            if (d > threshold)
            {
                PageIndex = Math.Clamp(PageIndex + 1, 0, n - 1);
                MoveTo(new Vector2(step * PageIndex, NormalizedPosition.Y));
            }
            else if (d < -threshold)
            {
                PageIndex = Math.Clamp(PageIndex - 1, 0, n - 1);
                MoveTo(new Vector2(step * PageIndex, NormalizedPosition.Y));
            }
            else
            {
                MoveTo(BeginNormalizedPosition);
            }
        }

        BeginNormalizedPosition = Vector2.Zero;
    }

    /// <summary>Settles on the page nearest the current position.</summary>
    public void EndMovePage()
    {
        var n = PageCount;
        if (n < 2)
        {
            return;
        }

        // Splits 0 to 1 into n equal bands; with five pages, 0.5 falls in band 2, and 1.0 gives 5,
        // clamped to 4.
        PageIndex = Math.Clamp((int)(NormalizedPosition.X * n), 0, n - 1);
        MoveTo(new Vector2(PageIndex / (float)(n - 1), NormalizedPosition.Y));
    }

    private void MoveTo(Vector2 target)
    {
        StopMovement();
        _glideFrom = NormalizedPosition;
        _glideTo = target;
        _glideElapsed = 0f;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (_glideElapsed < 0f)
        {
            return;
        }

        // Stopped each frame so that the scroll view's own movement does not compete with the
        // glide.
        StopMovement();
        _glideElapsed += World.Time.DeltaTime;
        var t = MathF.Min(_glideElapsed / PageGlideTime, 1f);
        // Starts fast and slows down: halfway through the time, 0.75 of the way is done.
        var eased = 1f - ((1f - t) * (1f - t));
        NormalizedPosition = Vector2.Lerp(_glideFrom, _glideTo, eased);
        if (t >= 1f)
        {
            _glideElapsed = -1f;
        }
    }
}
