/*
 * Builds the mesh for a rectangle showing a sprite, or plain colour without one, and reports the
 * sprite's size to layout. Setters store a changed value and mark the mesh dirty; the base class
 * later clears the mesh and calls OnPopulateMesh, which picks a path by image type. Stretched
 * images become one quad, sliced ones go to SlicedMesh, tiled ones add a grid of quads, and filled
 * ones a cropped quad or a triangle fan. Rectangles have y pointing up while texture v points
 * down, so uvMin belongs to the top left corner and uvMax to the bottom right.
 */
using System.Numerics;

namespace Hopspire.Engine.UI;

public enum ImageType
{
    /// <summary>
    /// One quad over the whole rectangle, or over the fitted part of it when the aspect is
    /// preserved. A sliced image whose sprite has no border is drawn this way too.
    /// </summary>
    Simple,

    /// <summary>Nine-patch: corners keep their size, edges stretch along, the centre stretches both ways.</summary>
    Sliced,

    /// <summary>Like sliced, with the centre repeated at the sprite's size instead of stretched.</summary>
    Tiled,

    /// <summary>Shows a part of the sprite given by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>
/// The two linear methods crop a quad, while the radial ones build a fan around a corner, a side's
/// midpoint or the centre. The meaning of the fill origin changes with the method.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// Shows a sprite (or a plain white rectangle tinted by its colour when it has none). Fill origins: horizontal
/// 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 the corner 0 bottom left, 1 top left, 2 top right,
/// 3 bottom right; radial 180 and 360 the side 0 bottom, 1 left, 2 top, 3 right (360: 0 bottom, 1 right, 2 top, 3 left).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>
    /// Upper limit on the quads of a tiled centre; a grid that needs more is drawn as one stretched
    /// quad.
    /// </summary>
    private const int MaxTiles = 4096;
    private Sprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private float _pixelsPerUnitMultiplier = 1f;

    /// <summary>A sliced copy has room for its nine quads before it is first shown.</summary>
    internal override void PrepareLiveCopy()
    {
        if (_type == ImageType.Sliced)
        {
            // Nine quads of 4 vertices and 6 indices each: 36 and 54.
            Mesh.Reserve(36, 54);
        }
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            // Compares the reference only, so assigning the same sprite again costs no rebuild.
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                SetVerticesDirty();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    public float FillAmount
    {
        get => _fillAmount;
        // Clamps before comparing, so setting 1.5 on an image already at 1 changes nothing and
        // rebuilds nothing.
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    public int FillOrigin
    {
        get => _fillOrigin;
        // Stored as given. Radial fills wrap it into 0 to 3 when building; linear fills only
        // distinguish 1 from every other value.
        set => Set(ref _fillOrigin, value);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Divides the sprite's borders and tiles (larger values make them smaller).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor keeps the divisions by this value in ScaledBorder and Tiled finite.
        set => Set(ref _pixelsPerUnitMultiplier, Math.Max(0.01f, value));
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>
    /// Must stay clear of the base class's ids 0 to 3. The base treats any id it doesn't know as
    /// alpha, so this one has to be caught before the call is passed on.
    /// </summary>
    private const int FillAmountId = 100;

    public override int FindAnimatedProperty(string name) => name == UIAnimProperty.FillAmount ? FillAmountId : base.FindAnimatedProperty(name);

    public override float GetAnimatedProperty(int id) => id == FillAmountId ? _fillAmount : base.GetAnimatedProperty(id);

    public override void SetAnimatedProperty(int id, float value)
    {
        if (id == FillAmountId)
        {
            FillAmount = value;
        }
        else
        {
            base.SetAnimatedProperty(id, value);
        }
    }

    /// <summary>Canvas units per sprite pixel.</summary>
    private float UnitsPerPixel => _sprite is null ? 1f : (Canvas?.ReferencePixelsPerUnit ?? 100f) / _sprite.PixelsPerUnit;

    /// <summary>
    /// Sprite pixels converted to canvas units: with 100 reference pixels per unit, a 50 × 20
    /// sprite of 50 pixels per unit measures 100 × 40.
    /// </summary>
    public Vector2 NativeSize => _sprite is null ? Vector2.Zero : _sprite.Size * UnitsPerPixel;

    public override void SetNativeSize()
    {
        // Without a sprite the native size is zero; returning here keeps the current size instead
        // of collapsing the rectangle.
        if (_sprite is null)
        {
            return;
        }

        var size = NativeSize;
        RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, size.X);
        RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, size.Y);
    }

    /// <summary>
    /// Shared by the setters of everything that shapes the mesh. The write goes through the
    /// reference before the mesh is marked dirty, and an equal value does neither.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        var c = VertexColor;
        // With no sprite there are no borders or tiles to work from, so every type except Filled
        // becomes a plain quad.
        if (_sprite is null)
        {
            if (_type == ImageType.Filled)
            {
                Fill(vh, r, Vector2.Zero, Vector2.One, c);
            }
            else
            {
                AddRect(vh, r, Vector2.Zero, Vector2.One, c);
            }

            return;
        }

        var (uvMin, uvMax) = _sprite.Uv;
        var hasBorder = _sprite.Border != Vector4.Zero;
        switch (_type)
        {
            // The guard sends a borderless sprite on to the default case, where preserving the
            // aspect applies again. Bordered slices and tiles ignore that setting.
            case ImageType.Sliced when hasBorder:
                Sliced(vh, r, c);
                break;
            case ImageType.Tiled:
                Tiled(vh, r, c);
                break;
            case ImageType.Filled:
                Fill(vh, _preserveAspect ? Fit(r) : r, uvMin, uvMax, c);
                break;
            default:
                AddRect(vh, _preserveAspect ? Fit(r) : r, uvMin, uvMax, c);
                break;
        }
    }

    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="r"/>, placed by the pivot.</summary>
    private RectangleF Fit(RectangleF r)
    {
        var s = _sprite!.Size;
        // An empty sprite or rectangle has no usable aspect, and the divisions below need positive
        // heights.
        if (s.X <= 0 || s.Y <= 0 || r.Width <= 0 || r.Height <= 0)
        {
            return r;
        }

        var spriteAspect = s.X / s.Y;
        var rectAspect = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        // A sprite wider in proportion than the rectangle keeps the full width and loses height. A
        // 200 × 100 sprite in a 100 × 100 rectangle becomes 100 × 50, and a pivot of 0.5 leaves 25
        // below it.
        if (spriteAspect > rectAspect)
        {
            var h = r.Width / spriteAspect;
            return new RectangleF(r.X, r.Y + ((r.Height - h) * pivot.Y), r.Width, h);
        }

        var w = r.Height * spriteAspect;
        return new RectangleF(r.X + ((r.Width - w) * pivot.X), r.Y, w, r.Height);
    }

    /// <summary>Border sizes in canvas units, shrunk in proportion when the rectangle is smaller than them.</summary>
    private Vector4 ScaledBorder(RectangleF r)
    {
        // Components are left, bottom, right and top, in that order.
        var b = _sprite!.Border * (UnitsPerPixel / _pixelsPerUnitMultiplier);
        var horizontal = b.X + b.Z;
        // Opposite borders shrink by the same factor so that they meet without overlapping: 30 +
        // 30 in a width of 40 become 20 + 20. The two axes are handled independently.
        if (horizontal > r.Width && horizontal > 0)
        {
            var k = r.Width / horizontal;
            b.X *= k;
            b.Z *= k;
        }

        var vertical = b.Y + b.W;
        if (vertical > r.Height && vertical > 0)
        {
            var k = r.Height / vertical;
            b.Y *= k;
            b.W *= k;
        }

        return b;
    }

    private void Sliced(VertexHelper vh, RectangleF r, Color32 c) => SlicedMesh.Add(vh, r, _sprite!, ScaledBorder(r), _fillCenter, c);

    private void Tiled(VertexHelper vh, RectangleF r, Color32 c)
    {
        var s = _sprite!;
        var hasBorder = s.Border != Vector4.Zero;
        var b = hasBorder ? ScaledBorder(r) : Vector4.Zero;
        if (hasBorder)
        {
            // Borders as in a nine-patch, without its centre; the centre is tiled below.
            var keep = _fillCenter;
            // Writes the field, not the property: the setter would mark the mesh dirty in the
            // middle of its own build and cause another rebuild.
            _fillCenter = false;
            Sliced(vh, r, c);
            _fillCenter = keep;
            if (!_fillCenter)
            {
                return;
            }
        }

        var sr = s.Rect;
        var pb = s.Border;
        var inner = new RectangleF(r.X + b.X, r.Y + b.Y, r.Width - b.X - b.Z, r.Height - b.Y - b.W);
        // These two are the upper left and lower right corners of the sprite's centre, inside its
        // borders.
        var uvMin = SlicedMesh.UvAt(s.Texture, sr.X + pb.X, sr.YMax - pb.W);
        var uvMax = SlicedMesh.UvAt(s.Texture, sr.XMax - pb.Z, sr.Y + pb.Y);
        // Size of one tile in canvas units, scaled just like the borders so that both keep the
        // same pixel density.
        var tile = new Vector2(sr.Width - pb.X - pb.Z, sr.Height - pb.Y - pb.W) * (UnitsPerPixel / _pixelsPerUnitMultiplier);
        // Nothing is left to tile when the borders take up the whole sprite or the whole
        // rectangle. This also keeps zero out of the divisions below.
        if (tile.X <= 0 || tile.Y <= 0 || inner.Width <= 0 || inner.Height <= 0)
        {
            return;
        }

        var countX = (int)MathF.Ceiling(inner.Width / tile.X);
        var countY = (int)MathF.Ceiling(inner.Height / tile.Y);
        // Multiplies as long because the product of two large counts could overflow an int. A grid
        // of 100 × 50 is 5000 tiles, over the limit, so the centre is stretched instead.
        if ((long)countX * countY > MaxTiles)
        {
            AddRect(vh, inner, uvMin, uvMax, c);
            return;
        }

        for (var iy = 0; iy < countY; iy++)
        {
            var y0 = inner.Y + (iy * tile.Y);
            // Share of the tile that fits, below 1 only in the last row. An inner height of 100
            // with tiles of 40 gives three rows, the last with (100 - 80) / 40 = 0.5. Columns work
            // the same way.
            var fy = MathF.Min(1f, (inner.YMax - y0) / tile.Y);
            for (var ix = 0; ix < countX; ix++)
            {
                var x0 = inner.X + (ix * tile.X);
                var fx = MathF.Min(1f, (inner.XMax - x0) / tile.X);
                // A cut tile shows the part of the sprite from its lower left corner.
                var tMin = new Vector2(uvMin.X, uvMax.Y + ((uvMin.Y - uvMax.Y) * fy));
                var tMax = new Vector2(uvMin.X + ((uvMax.X - uvMin.X) * fx), uvMax.Y);
                AddRect(vh, new RectangleF(x0, y0, tile.X * fx, tile.Y * fy), tMin, tMax, c);
            }
        }
    }

    private void Fill(VertexHelper vh, RectangleF r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }

        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = r.Width * _fillAmount;
                    // Texture coordinates are cut by the same share as the width, so the fill
                    // uncovers the sprite rather than squeezing it.
                    var du = (uvMax.X - uvMin.X) * _fillAmount;
                    if (_fillOrigin == 1)
                    {
                        AddRect(vh, new RectangleF(r.XMax - w, r.Y, w, r.Height), new Vector2(uvMax.X - du, uvMin.Y), uvMax, c);
                    }
                    else
                    {
                        AddRect(vh, new RectangleF(r.X, r.Y, w, r.Height), uvMin, new Vector2(uvMin.X + du, uvMax.Y), c);
                    }

                    return;
                }

            case FillMethod.Vertical:
                {
                    var h = r.Height * _fillAmount;
                    var dv = (uvMax.Y - uvMin.Y) * _fillAmount;
                    // Filling from the top keeps the uvMin.Y end of the texture, filling from the
                    // bottom the uvMax.Y end, because v runs downwards.
                    if (_fillOrigin == 1)
                    {
                        AddRect(vh, new RectangleF(r.X, r.YMax - h, r.Width, h), uvMin, new Vector2(uvMax.X, uvMin.Y + dv), c);
                    }
                    else
                    {
                        AddRect(vh, new RectangleF(r.X, r.Y, r.Width, h), new Vector2(uvMin.X, uvMax.Y - dv), uvMax, c);
                    }

                    return;
                }
        }

        // A complete circle covers the whole rectangle, so one quad replaces the fan. The other
        // radial methods use the fan even when full.
        if (_fillAmount >= 1f && _fillMethod == FillMethod.Radial360)
        {
            AddRect(vh, r, uvMin, uvMax, c);
            return;
        }

        RadialGeometry(r, out var center, out var startDegrees, out var totalDegrees);
        // Angles grow counter-clockwise, so a clockwise sweep is negative. Radial360 from the
        // bottom at 0.25 starts at -90° and sweeps -90°, covering the lower left quarter.
        var sweep = totalDegrees * _fillAmount * (_fillClockwise ? -1f : 1f);
        RadialFan(vh, r, center, startDegrees * MathF.PI / 180f, sweep * MathF.PI / 180f, uvMin, uvMax, c);
    }

    /// <summary>The fan centre, the clockwise start direction and the full sweep of the radial fill.</summary>
    private void RadialGeometry(RectangleF r, out Vector2 center, out float startDegrees, out float totalDegrees)
    {
        // The remainder of a negative number is negative in C#, hence the second step: -1 becomes
        // 3.
        var origin = ((_fillOrigin % 4) + 4) % 4;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                // Each start is the edge from which a clockwise quarter turn stays inside the
                // rectangle: from the bottom left corner it begins straight up at 90° and ends at
                // 0°, pointing right.
                totalDegrees = 90f;
                (center, startDegrees) = origin switch
                {
                    0 => (new Vector2(r.X, r.Y), 90f),
                    1 => (new Vector2(r.X, r.YMax), 0f),
                    2 => (new Vector2(r.XMax, r.YMax), -90f),
                    _ => (new Vector2(r.XMax, r.Y), 180f),
                };
                break;
            case FillMethod.Radial180:
                totalDegrees = 180f;
                (center, startDegrees) = origin switch
                {
                    0 => (new Vector2(r.Center.X, r.Y), 180f),
                    1 => (new Vector2(r.X, r.Center.Y), 90f),
                    2 => (new Vector2(r.Center.X, r.YMax), 0f),
                    _ => (new Vector2(r.XMax, r.Center.Y), -90f),
                };
                break;
            default:
                totalDegrees = 360f;
                center = r.Center;
                startDegrees = origin switch
                {
                    0 => -90f,
                    1 => 0f,
                    2 => 90f,
                    _ => 180f,
                };
                break;
        }

        if (!_fillClockwise)
        {
            // Counter-clockwise fills start from the other end of the same sweep.
            startDegrees -= totalDegrees;
        }
    }

    /// <summary>
    /// Adds the centre, the point where the start direction meets the edge, the corners passed on
    /// the way in sweep order, and the end point, then joins them as a fan. Without the corners,
    /// the triangles would cut across them.
    /// </summary>
    private static void RadialFan(VertexHelper vh, RectangleF r, Vector2 center, float start, float sweep, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        var first = vh.CurrentVertCount;
        AddPoint(vh, r, center, uvMin, uvMax, c);
        AddPoint(vh, r, Boundary(r, center, start), uvMin, uvMax, c);
        Span<Vector2> corners = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax)];
        Span<float> offsets = stackalloc float[4];
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            // In a Radial90 fill one corner is the fan centre itself and has no direction.
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }

            // Angle of the corner along the sweep direction, measured from the start.
            var a = MathF.Atan2(d.Y, d.X) - start;
            if (sweep < 0)
            {
                a = -a;
            }

            // Brings the angle into one turn from the start; the remainder keeps its sign, so
            // negative results get a full turn added.
            a %= MathF.Tau;
            if (a < 0)
            {
                a += MathF.Tau;
            }

            // Corners on the start or end direction are left out, as the boundary points already
            // cover them. A full Radial90 keeps just the corner opposite its centre.
            if (a > 1e-5f && a < MathF.Abs(sweep) - 1e-5f)
            {
                offsets[count] = a;
                // Compacts the list in place; count never exceeds i, so no corner is overwritten
                // before it is read.
                corners[count] = corners[i];
                count++;
            }
        }

        // Insertion sort by angle, moving each corner with its offset. The corners were listed
        // from the bottom left, which need not be the order in which the sweep meets them.
        for (var i = 1; i < count; i++)
        {
            var a = offsets[i];
            var p = corners[i];
            var j = i - 1;
            while (j >= 0 && offsets[j] > a)
            {
                offsets[j + 1] = offsets[j];
                corners[j + 1] = corners[j];
                j--;
            }

            offsets[j + 1] = a;
            corners[j + 1] = p;
        }

        for (var i = 0; i < count; i++)
        {
            AddPoint(vh, r, corners[i], uvMin, uvMax, c);
        }

        AddPoint(vh, r, Boundary(r, center, start + sweep), uvMin, uvMax, c);
        var last = vh.CurrentVertCount - 1;
        for (var i = first + 1; i < last; i++)
        {
            // Swapping the last two vertices for a counter-clockwise sweep gives both directions
            // the same clockwise winding.
            if (sweep < 0)
            {
                vh.AddTriangle(first, i, i + 1);
            }
            else
            {
                vh.AddTriangle(first, i + 1, i);
            }
        }
    }

    /// <summary>
    /// Follows a ray from a point inside or on the rectangle to where it leaves. The nearer of the
    /// two possible exits wins: from the centre of a 100 × 60 rectangle at 45°, the top edge is
    /// reached before the right one.
    /// </summary>
    private static Vector2 Boundary(RectangleF r, Vector2 from, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = float.MaxValue;
        // The threshold ignores rounding noise. The cosine of 90° comes out slightly negative in
        // floats, and for a centre on the left edge it would give a distance of 0 and collapse the
        // point onto the centre.
        if (d.X > 1e-6f)
        {
            t = MathF.Min(t, (r.XMax - from.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = MathF.Min(t, (r.X - from.X) / d.X);
        }

        if (d.Y > 1e-6f)
        {
            t = MathF.Min(t, (r.YMax - from.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = MathF.Min(t, (r.Y - from.Y) / d.Y);
        }

        return from + (d * MathF.Max(0f, t));
    }

    /// <summary>
    /// Takes the texture coordinate from the point's relative position in the rectangle, so the
    /// picture stays still while the fill angle changes. A rectangle without width or height uses 0
    /// instead of dividing by it.
    /// </summary>
    private static void AddPoint(VertexHelper vh, RectangleF r, Vector2 p, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        var fx = r.Width > 0 ? (p.X - r.X) / r.Width : 0f;
        var fy = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f;
        vh.AddVert(new Vector3(p, 0), c, new Vector2(uvMin.X + ((uvMax.X - uvMin.X) * fx), uvMax.Y + ((uvMin.Y - uvMax.Y) * fy)));
    }

    /// <summary>
    /// Nothing to gather in either pass: the preferred sizes are computed from the sprite whenever
    /// they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float MinWidth => 0f;

    /// <summary>
    /// Zero without a sprite, as for the height.
    /// </summary>
    public float PreferredWidth => NativeSize.X;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => NativeSize.Y;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;
}
