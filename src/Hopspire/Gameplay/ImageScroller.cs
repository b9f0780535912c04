using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.Gameplay;

/// <summary>Scrolls the texture of the raw image on its object: the shown rectangle drifts, wrapping at the edges.</summary>
public sealed class ImageScroller : Component
{
    public Vector2 Direction { get; set; } = new(0f, 1f);
    public float Speed { get; set; } = 0.1f;
    public RawImage? Image { get; set; }

    protected override void OnCreate() => Image = GetComponent<RawImage>();

    protected override void OnUpdate()
    {
        if (Image is null)
        {
            return;
        }

        var t = World.Time.FrameDeltaTime;
        var rect = Image.UvRect;
        var x = Wrap(rect.X + (Direction.X * Speed * t));
        var y = Wrap(rect.Y + (Direction.Y * Speed * t));
        Image.UvRect = rect with { X = x, Y = y };
    }

    private static float Wrap(float v) => Math.Clamp(v - MathF.Floor(v), 0f, 1f);
}
