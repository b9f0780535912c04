namespace Hopspire.Engine;

/// <summary>Size of the screen (the window's drawable area) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 720;

    public int Height { get; private set; } = 1280;

    public float Dpi { get; set; } = 96f;

    public bool FullScreen { get; set; }

    /// <summary>Bumped whenever the size changes.</summary>
    public int Version { get; private set; }

    public float Aspect => Height / (float)Math.Max(1, Width);

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }
}
