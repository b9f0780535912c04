using System.Numerics;

namespace Hopspire.Engine.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the proportions of <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width (0) and the height (1), on a logarithmic scale.</summary>
    MatchWidthOrHeight,

    /// <summary>The canvas is never smaller than the reference in either direction.</summary>
    Expand,

    /// <summary>The canvas is never larger than the reference in either direction.</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the root canvas on its object from the screen (or camera) size.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(640f, 1136f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.Expand;

    /// <summary>0 matches the width, 1 the height (for <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Pixels per canvas unit for text of a world-space canvas.</summary>
    public float DynamicPixelsPerUnit { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ComputeScale(int width, int height)
    {
        if (UIScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ConstantScaleFactor;
        }

        var reference = Vector2.Max(ReferenceResolution, new Vector2(1f));
        var sx = width / reference.X;
        var sy = height / reference.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }

    internal void Apply(Canvas canvas, int width, int height)
    {
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
        if (canvas.RenderMode == RenderMode.WorldSpace)
        {
            canvas.DynamicPixelsPerUnit = DynamicPixelsPerUnit;
            return;
        }

        canvas.ScaleFactor = ComputeScale(width, height);
    }

    internal override void AttachToSystems() => GetComponent<Canvas>()?.SetDirty();
}
