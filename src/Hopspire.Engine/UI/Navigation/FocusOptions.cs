namespace Hopspire.Engine.UI.Navigation;

/// <summary>
/// How keyboard and gamepad navigation treats the element on its object: left out, the default of its window or page,
/// or with neighbours of its own where the geometry guesses wrong. Without it an element takes part as the geometry says.
/// </summary>
public sealed class FocusOptions : Component
{
    /// <summary>Navigation never focuses this element (a screen-wide tap area, a dimmed backdrop that closes its window).</summary>
    public bool Skip { get; set; }

    /// <summary>Takes the focus when its window or page appears while navigation is in use.</summary>
    public bool IsDefault { get; set; }

    public GameObject? Up { get; set; }

    public GameObject? Down { get; set; }

    public GameObject? Left { get; set; }

    public GameObject? Right { get; set; }

    /// <summary>The declared neighbour in <paramref name="direction"/>, or null to follow the geometry.</summary>
    public GameObject? NeighbourTowards(NavigationDirection direction) => direction switch
    {
        NavigationDirection.Up => Up,
        NavigationDirection.Down => Down,
        NavigationDirection.Left => Left,
        _ => Right,
    };
}
