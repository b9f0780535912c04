using System.Numerics;

namespace Hopspire.Engine.UI.Navigation;

/// <summary>
/// Draws the focus ring as the overlay of the focused element's canvas, so it follows that canvas's sort order and
/// camera, and the element's rectangle, rotation and scale. The mesh is rebuilt only when one of those, the pulse or
/// the style changed, or when the canvas rebuilt its own list.
/// </summary>
internal sealed class FocusRing
{
    private const int CornerSegments = 6;
    private const int ContourPoints = 4 * (CornerSegments + 1);
    private static readonly Vector2[] Arc = MakeArc();

    private readonly VertexHelper _mesh = new();
    private Canvas? _canvas;
    private int _appendedVersion = -1;
    private RingKey _drawn;

    public FocusRing() => _mesh.Reserve(3 * 2 * ContourPoints, 3 * 6 * ContourPoints);

    /// <summary>Draws the ring around <paramref name="target"/> (none when null), grown by <paramref name="pulse"/> units.</summary>
    public void Update(RectTransform? target, FocusRingStyle style, float pulse)
    {
        var owner = target?.Canvas;
        if (owner != _canvas)
        {
            Clear();
            _canvas = owner;
        }

        if (target is null || owner is null)
        {
            return;
        }

        var toCanvas = target.LocalToWorldMatrix * owner.Transform.WorldToLocalMatrix;
        var rect = target.Rect;
        var axisX = Vector3.TransformNormal(Vector3.UnitX, toCanvas);
        var axisY = Vector3.TransformNormal(Vector3.UnitY, toCanvas);
        var lengthX = axisX.Length();
        var lengthY = axisY.Length();
        CanvasGroup.Evaluate(target, out var alpha, out _, out _);
        var key = new RingKey(target, toCanvas, rect, style, pulse, alpha);
        var list = owner.drawList;
        if (list.Version == _appendedVersion && key == _drawn)
        {
            return;
        }

        _drawn = key;
        list.BeginOverlay();
        if (lengthX > 1e-6f && lengthY > 1e-6f && alpha > 0f)
        {
            // The ring is built in a frame centred on the element with the element's axes and canvas-sized units,
            // so that padding and thickness stay the same whatever the element's scale.
            var ex = axisX / lengthX;
            var ey = axisY / lengthY;
            var ez = Vector3.Cross(ex, ey);
            var centre = Vector3.Transform(new Vector3(rect.Center, 0f), toCanvas);
            var frame = new Matrix4x4(ex.X, ex.Y, ex.Z, 0f, ey.X, ey.Y, ey.Z, 0f, ez.X, ez.Y, ez.Z, 0f, centre.X, centre.Y, centre.Z, 1f);
            var pad = style.Padding + pulse;
            var halfWidth = (rect.Width * 0.5f * lengthX) + pad;
            var halfHeight = (rect.Height * 0.5f * lengthY) + pad;
            if (owner.IsRootCanvas && owner.EffectiveRenderMode != RenderMode.WorldSpace && MathF.Abs(ex.X) > 0.9999f && MathF.Abs(ey.Y) > 0.9999f)
            {
                // An upright ring that would run off the screen (around a screen-wide tap area) is drawn just inside it.
                KeepInside(owner.RectTransform.Rect, Width(style, owner), ref centre, ref halfWidth, ref halfHeight);
                frame.M41 = centre.X;
                frame.M42 = centre.Y;
            }

            _mesh.Clear();
            if (style.Sprite is { } sprite)
            {
                BuildSliced(sprite, owner, halfWidth, halfHeight, style.Color);
            }
            else
            {
                BuildOutline(style, halfWidth, halfHeight);
            }

            list.Append(_mesh, frame, style.Sprite?.Texture, BlendMode.Transparent, Color.White with { A = alpha }, false, default);
        }

        list.EndOverlay();
        _appendedVersion = list.Version;
    }

    /// <summary>How far the ring reaches out from the padded rectangle.</summary>
    private static float Width(FocusRingStyle style, Canvas owner)
    {
        if (style.Sprite is { } sprite)
        {
            var b = SpriteBorder(sprite, owner);
            return MathF.Max(MathF.Max(b.X, b.Y), MathF.Max(b.Z, b.W));
        }

        return MathF.Max(0f, style.Thickness) + (2f * MathF.Max(0f, style.EdgeThickness));
    }

    private static Vector4 SpriteBorder(Sprite sprite, Canvas owner) => sprite.Border * (owner.ReferencePixelsPerUnit / MathF.Max(1e-4f, sprite.PixelsPerUnit));

    private static void KeepInside(RectangleF bounds, float width, ref Vector3 centre, ref float halfWidth, ref float halfHeight)
    {
        var minX = MathF.Max(centre.X - halfWidth, bounds.X + width);
        var maxX = MathF.Min(centre.X + halfWidth, bounds.XMax - width);
        var minY = MathF.Max(centre.Y - halfHeight, bounds.Y + width);
        var maxY = MathF.Min(centre.Y + halfHeight, bounds.YMax - width);
        if (maxX <= minX || maxY <= minY)
        {
            return;
        }

        centre = new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, centre.Z);
        halfWidth = (maxX - minX) * 0.5f;
        halfHeight = (maxY - minY) * 0.5f;
    }

    /// <summary>Takes the ring off the canvas that carries it.</summary>
    public void Clear()
    {
        if (_canvas is not null && EngineObject.IsAlive(_canvas) && _canvas.drawList is { HasOverlay: true } list)
        {
            list.BeginOverlay();
            list.EndOverlay();
        }

        _canvas = null;
        _appendedVersion = -1;
        _drawn = default;
    }

    private void BuildOutline(FocusRingStyle style, float halfWidth, float halfHeight)
    {
        var radius = Math.Clamp(style.CornerRadius, 0f, MathF.Min(halfWidth, halfHeight));
        var edge = MathF.Max(0f, style.EdgeThickness);
        var band = MathF.Max(0f, style.Thickness);
        var dark = style.EdgeColor.ToColor32();
        if (edge > 0f)
        {
            AddBand(halfWidth, halfHeight, radius, 0f, edge, dark);
        }

        AddBand(halfWidth, halfHeight, radius, edge, edge + band, style.Color.ToColor32());
        if (edge > 0f)
        {
            AddBand(halfWidth, halfHeight, radius, edge + band, (2f * edge) + band, dark);
        }
    }

    /// <summary>A closed band between the rounded rectangle grown by <paramref name="inner"/> and by <paramref name="outer"/>.</summary>
    private void AddBand(float halfWidth, float halfHeight, float radius, float inner, float outer, Color32 colour)
    {
        if (outer <= inner)
        {
            return;
        }

        var start = _mesh.CurrentVertCount;
        var cx = halfWidth - radius;
        var cy = halfHeight - radius;
        for (var corner = 0; corner < 4; corner++)
        {
            // Counter-clockwise from the top right: the corner centres' signs and the arc's quarter turn.
            var sx = corner is 0 or 3 ? 1f : -1f;
            var sy = corner is 0 or 1 ? 1f : -1f;
            for (var i = 0; i <= CornerSegments; i++)
            {
                var a = Arc[(corner * (CornerSegments + 1)) + i];
                var centre = new Vector2(sx * cx, sy * cy);
                var pi = centre + (a * (radius + inner));
                var po = centre + (a * (radius + outer));
                _mesh.AddVert(new Vector3(pi, 0f), colour, Vector2.Zero);
                _mesh.AddVert(new Vector3(po, 0f), colour, Vector2.Zero);
            }
        }

        for (var i = 0; i < ContourPoints; i++)
        {
            var a = start + (2 * i);
            var b = start + (2 * ((i + 1) % ContourPoints));
            _mesh.AddTriangle(a, a + 1, b + 1);
            _mesh.AddTriangle(b + 1, b, a);
        }
    }

    private void BuildSliced(Sprite sprite, Canvas owner, float halfWidth, float halfHeight, Color colour)
    {
        var border = SpriteBorder(sprite, owner);
        var r = new RectangleF(-halfWidth - border.X, -halfHeight - border.Y, (2f * halfWidth) + border.X + border.Z, (2f * halfHeight) + border.Y + border.W);
        SlicedMesh.Add(_mesh, r, sprite, border, fillCenter: false, colour.ToColor32());
    }

    private static Vector2[] MakeArc()
    {
        var arc = new Vector2[ContourPoints];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var i = 0; i <= CornerSegments; i++)
            {
                var angle = (corner + (i / (float)CornerSegments)) * MathF.PI * 0.5f;
                arc[(corner * (CornerSegments + 1)) + i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }

        return arc;
    }

    private readonly record struct RingKey(RectTransform? Target, Matrix4x4 ToCanvas, RectangleF Rect, FocusRingStyle? Style, float Pulse, float Alpha);
}
