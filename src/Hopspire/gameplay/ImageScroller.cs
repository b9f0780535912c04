using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>Scrolls the texture of the raw image on its object: the shown rectangle drifts, wrapping at the edges.</summary>
public sealed class ImageScroller : Component
{
    public Vector2 direction = new(0f, 1f);
    public float speed = 0.1f;
    public RawImage? image;

    protected override void OnCreate() => image = GetComponent<RawImage>();

    protected override void OnUpdate()
    {
        if (image is null)
        {
            return;
        }

        var t = World.Time.FrameDeltaTime;
        var rect = image.UvRect;
        var x = Wrap(rect.X + (direction.X * speed * t));
        var y = Wrap(rect.Y + (direction.Y * speed * t));
        image.UvRect = rect with { X = x, Y = y };
    }

    private static float Wrap(float v) => Math.Clamp(v - MathF.Floor(v), 0f, 1f);
}
