namespace Hopspire.Desktop.Window;

/// <summary>The mouse cursor hides during a run, shows as soon as the mouse moves, and hides again once it rests.</summary>
internal sealed class CursorAutoHide
{
    public const double RestSeconds = 1.5;

    private double _sinceMoved = double.PositiveInfinity;

    /// <summary>Whether the cursor shows after <paramref name="seconds"/> more of real time.</summary>
    public bool Visible(bool inPlay, bool moved, double seconds)
    {
        _sinceMoved = moved ? 0 : _sinceMoved + Math.Max(0, seconds);
        return !inPlay || _sinceMoved < RestSeconds;
    }
}
