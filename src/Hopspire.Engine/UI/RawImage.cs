/*
 * Draws one quad over the element's rectangle, mapped to the part of the texture that the UV
 * rectangle selects; the setters mark the vertices dirty, and both the native and the preferred
 * size follow from texture size times that part.
 */
using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>Shows a rectangle of any texture, a render texture included.</summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    private Texture? _texture;
    private RectangleF _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            // Compared by reference: assigning the same texture again marks nothing dirty, even if
            // its pixels have changed.
            if (!ReferenceEquals(_texture, value))
            {
                _texture = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The part of the texture shown, normalised with y up from the bottom (as camera viewports are).</summary>
    public RectangleF UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect != value)
            {
                _uvRect = value;
                SetVerticesDirty();
            }
        }
    }

    public override Texture? MainTexture => _texture;

    public override void SetNativeSize()
    {
        // Without a texture the current size stays. A 200-pixel-wide texture with a UV width of
        // 0.5 gives a width of 100.
        if (_texture is not null)
        {
            RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, _texture.Width * _uvRect.Width);
            RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, _texture.Height * _uvRect.Height);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        // Flips y into coordinates counted from the top: Y 0 with height 0.25 becomes 0.75 to 1.
        AddRect(vh, r, new Vector2(_uvRect.X, 1f - _uvRect.YMax), new Vector2(_uvRect.XMax, 1f - _uvRect.Y), VertexColor);
    }

    /// <summary>
    /// Nothing to prepare, since the sizes below are worked out on each read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float MinWidth => 0f;

    public float PreferredWidth => _texture is null ? 0f : _texture.Width * _uvRect.Width;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => _texture is null ? 0f : _texture.Height * _uvRect.Height;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;
}
