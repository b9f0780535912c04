using System.Numerics;

namespace Hopspire.Engine;

/// <summary>A transform laid out as a rectangle relative to its parent rectangle.</summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    internal override void CopyStateFrom(Transform source)
    {
        if (source is RectTransform r)
        {
            AnchorMin = r.AnchorMin;
            AnchorMax = r.AnchorMax;
            Pivot = r.Pivot;
            AnchoredPosition = r.AnchoredPosition;
            SizeDelta = r.SizeDelta;
        }
    }
}
