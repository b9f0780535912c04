using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. An element builds its mesh in its own local space when something about it
/// changed; the mesh modifiers on its object then get the mesh; the canvas copies it into its draw list.
/// </summary>
public abstract class Graphic : Component, IRectChangeListener, IAnimatedProperties
{
    private readonly List<IMeshModifier> _modifierScratch = new(2);
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private bool _raycastTarget = true;
    private VertexHelper _mesh = new();
    private bool _verticesDirty = true;
    private float _builtPixelScale;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether pointer events can hit this element.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>A colour multiplied into the drawn vertices (the button transitions tint with it).</summary>
    public Color TintColor
    {
        get => _tint;
        set
        {
            if (_tint != value)
            {
                _tint = value;
                Canvas?.SetDirty();
            }
        }
    }

    public BlendMode Blend { get; set; } = BlendMode.Transparent;

    /// <summary>The texture the mesh samples; null draws plain white.</summary>
    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform => (RectTransform)Transform;

    public Canvas? Canvas => (Transform as RectTransform)?.Canvas;

    /// <summary>The mesh as last built (after the modifiers).</summary>
    public VertexHelper Mesh => _mesh;

    /// <summary>Pixels per canvas unit of the canvas while the mesh is built.</summary>
    protected float PixelScale { get; private set; } = 1f;

    /// <summary>Asks for the mesh to be rebuilt before the next draw.</summary>
    public void SetVerticesDirty()
    {
        _verticesDirty = true;
        Canvas?.SetDirty();
    }

    /// <summary>Sets the size to the content's own size (a sprite's or texture's pixels).</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Whether a point in local space hits this element (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 local) => RectTransform.Rect.Contains(local);

    protected abstract void OnPopulateMesh(VertexHelper vh);

    /// <summary>The texture the mesh was built for may change between builds (a glyph atlas that grew).</summary>
    internal virtual bool NeedsRebuild(float pixelScale) => _verticesDirty || pixelScale != _builtPixelScale;

    internal VertexHelper EnsureMesh(float pixelScale)
    {
        if (!NeedsRebuild(pixelScale))
        {
            return _mesh;
        }

        PixelScale = pixelScale;
        _builtPixelScale = pixelScale;
        _verticesDirty = false;
        _mesh.Clear();
        try
        {
            OnPopulateMesh(_mesh);
            _modifierScratch.Clear();
            GameObject.GetComponents(_modifierScratch);
            for (var i = 0; i < _modifierScratch.Count; i++)
            {
                if (_modifierScratch[i] is Component { IsActiveAndEnabled: true })
                {
                    _modifierScratch[i].ModifyMesh(_mesh);
                }
            }
        }
        catch (Exception ex)
        {
            _mesh.Clear();
            World.ReportException(ex, this);
        }

        return _mesh;
    }

    void IRectChangeListener.OnRectChanged() => SetVerticesDirty();

    public virtual int FindAnimatedProperty(string name) => name switch
    {
        UIAnimProperty.ColorR => 0,
        UIAnimProperty.ColorG => 1,
        UIAnimProperty.ColorB => 2,
        UIAnimProperty.ColorA => 3,
        _ => -1,
    };

    public virtual float GetAnimatedProperty(int id) => id switch
    {
        0 => _color.R,
        1 => _color.G,
        2 => _color.B,
        _ => _color.A,
    };

    public virtual void SetAnimatedProperty(int id, float value)
    {
        Color = id switch
        {
            0 => _color with { R = value },
            1 => _color with { G = value },
            2 => _color with { B = value },
            _ => _color with { A = value },
        };
    }

    internal override void AttachToSystems() => SetVerticesDirty();

    internal override void DetachFromSystems() => Canvas?.SetDirty();

    protected internal override void OnCopied(ICopyMap map)
    {
        _mesh = new VertexHelper();
        _verticesDirty = true;
        _builtPixelScale = 0f;
    }

    /// <summary>The colour of this element as a vertex colour.</summary>
    protected Color32 VertexColor => _color.ToColor32();

    /// <summary>Adds a quad covering <paramref name="r"/> with texture coordinates from <paramref name="uvMin"/> to <paramref name="uvMax"/> (v down).</summary>
    protected static void AddRect(VertexHelper vh, RectangleF r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        vh.AddQuad(
            new UIVertex(new Vector3(r.X, r.Y, 0), c, new Vector2(uvMin.X, uvMax.Y)),
            new UIVertex(new Vector3(r.X, r.YMax, 0), c, new Vector2(uvMin.X, uvMin.Y)),
            new UIVertex(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(uvMax.X, uvMin.Y)),
            new UIVertex(new Vector3(r.XMax, r.Y, 0), c, new Vector2(uvMax.X, uvMax.Y)));
    }
}
