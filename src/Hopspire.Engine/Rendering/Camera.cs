using System.Numerics;

namespace Hopspire.Engine;

public enum CameraClearFlags
{
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>A ray from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// A camera looking along its object's +z axis (x right, y up). Screen points are in pixels with the origin at the
/// bottom left of the target; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Normalised viewport rectangle of the target.</summary>
    public RectangleF Rect { get; set; } = new(0, 0, 1, 1);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras render in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit n = layer n).</summary>
    public int CullingMask { get; set; } = -1;

    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => (int)MathF.Round(Rect.Width * TargetWidth);

    public int PixelHeight => (int)MathF.Round(Rect.Height * TargetHeight);

    public RectangleF PixelRect => new(Rect.X * TargetWidth, Rect.Y * TargetHeight, Rect.Width * TargetWidth, Rect.Height * TargetHeight);

    public float Aspect => PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight;

    private int TargetWidth => TargetTexture?.Width ?? World.Screen.Width;

    private int TargetHeight => TargetTexture?.Height ?? World.Screen.Height;

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space (camera at the origin looking along +z); scale of the camera object is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space, depth 0 (near) … 1 (far).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = NearClip;
            var f = FarClip;
            if (Orthographic)
            {
                var h = OrthographicSize;
                var w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 1f / (f - n), 0,
                    0, 0, -n / (f - n), 1);
            }

            var yScale = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            var xScale = yScale / Aspect;
            return new Matrix4x4(
                xScale, 0, 0, 0,
                0, yScale, 0, 0,
                0, 0, f / (f - n), 1,
                0, 0, -n * f / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = Math.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        var r = PixelRect;
        return new Vector3(r.X + ((ndc.X + 1f) * 0.5f * r.Width), r.Y + ((ndc.Y + 1f) * 0.5f * r.Height), view.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = ScreenToCameraSpace(new Vector2(screen.X, screen.Y), screen.Z);
        return Vector3.Transform(local, Transform.Rotation) + Transform.Position;
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic)
        {
            var start = ScreenToWorldPoint(new Vector3(screen, NearClip));
            return new Ray(start, Transform.Forward);
        }

        var dir = ScreenToCameraSpace(screen, 1f);
        return new Ray(Transform.Position, Vector3.Normalize(Vector3.Transform(dir, Transform.Rotation)));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return ScreenToWorldPoint(new Vector3(r.X + (viewport.X * r.Width), r.Y + (viewport.Y * r.Height), viewport.Z));
    }

    private Vector3 ScreenToCameraSpace(Vector2 screen, float depth)
    {
        var r = PixelRect;
        var nx = ((screen.X - r.X) / Math.Max(1f, r.Width) * 2f) - 1f;
        var ny = ((screen.Y - r.Y) / Math.Max(1f, r.Height) * 2f) - 1f;
        if (Orthographic)
        {
            return new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, depth);
        }

        var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector3(nx * t * Aspect * depth, ny * t * depth, depth);
    }

    /// <summary>Renders this camera into its target at once (outside the frame's render pass).</summary>
    public void Render() => World.Rendering.RenderNow(this);

    internal override void AttachToSystems() => World.Rendering.Cameras.Add(this);

    internal override void DetachFromSystems() => World.Rendering.Cameras.Remove(this);
}
