using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>Shows a rectangle of any texture, a render texture included.</summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    private Texture? texture;
    private RectangleF uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => texture;
        set
        {
            if (!ReferenceEquals(texture, value))
            {
                texture = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The part of the texture shown, normalised with y up from the bottom (as camera viewports are).</summary>
    public RectangleF UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect != value)
            {
                uvRect = value;
                SetVerticesDirty();
            }
        }
    }

    public override Texture? MainTexture => texture;

    public override void SetNativeSize()
    {
        if (texture is not null)
        {
            RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, texture.Width * uvRect.Width);
            RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, texture.Height * uvRect.Height);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        AddRect(vh, r, new Vector2(uvRect.X, 1f - uvRect.YMax), new Vector2(uvRect.XMax, 1f - uvRect.Y), VertexColor);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float MinWidth => 0f;

    public float PreferredWidth => texture is null ? 0f : texture.Width * uvRect.Width;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => texture is null ? 0f : texture.Height * uvRect.Height;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;
}
