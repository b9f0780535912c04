namespace Hopspire.Engine.UI.Navigation;

/// <summary>
/// How the focus ring looks. Sizes are in units of the focused element's canvas. The default is a light yellow band
/// between two dark edges: whatever lies behind it, one of the two reads at 3.5:1 or better.
/// </summary>
public sealed record FocusRingStyle
{
    public static readonly FocusRingStyle Default = new();

    /// <summary>
    /// A sliced sprite drawn around the element in place of the outline, its borders surrounding the padded rectangle
    /// (its centre stays empty), tinted by <see cref="Color"/>.
    /// </summary>
    public Sprite? Sprite { get; init; }

    /// <summary>The light band of the outline (and the tint of a sprite).</summary>
    public Color Color { get; init; } = new(1f, 0.86f, 0.3f);

    /// <summary>The dark edges on either side of the light band.</summary>
    public Color EdgeColor { get; init; } = new(0.1f, 0.11f, 0.22f);

    public float Thickness { get; init; } = 5f;

    public float EdgeThickness { get; init; } = 2.5f;

    /// <summary>The gap between the element's rectangle and the ring.</summary>
    public float Padding { get; init; } = 5f;

    /// <summary>The radius of the padded rectangle's corners (the ring's outer corners are rounder by its width).</summary>
    public float CornerRadius { get; init; } = 20f;

    /// <summary>How far the ring breathes outwards at the top of its pulse; 0 keeps it still.</summary>
    public float PulseAmount { get; init; } = 3f;

    /// <summary>Seconds of one breath of the pulse.</summary>
    public float PulsePeriod { get; init; } = 1.4f;
}
