namespace Hopspire.Engine.UI.Navigation;

/// <summary>A direction on the screen in which focus moves.</summary>
public enum NavigationDirection
{
    Up,
    Down,
    Left,
    Right,
}
