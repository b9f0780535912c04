using System.Numerics;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Hopspire.Engine.UI.Navigation;
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine;

/// <summary>
/// Canvases, pointer events, keyboard navigation and UI layout. Each frame, before the per-frame hooks, the pointer is
/// ray cast over the canvases and its events are dispatched, then the navigation keys run; before rendering, the
/// screen-space canvases are placed, dirty canvas trees are laid out, dirty draw lists rebuilt and the focus ring
/// drawn. A frame in which nothing changed does no layout, builds nothing and allocates nothing.
/// </summary>
public sealed partial class UISystem
{
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Canvas> _sorted = new(16);
    private readonly List<IUIAnimated> _animating = new(8);
    private readonly List<string> _sortingLayers = ["Default", "UI"];
    private FontLibrary? _fonts;
    private int _nextRegistration;
    private int _animatedFrame = -1;
    private int _fittedScreenVersion;

    internal UISystem(World world)
    {
        World = world;
        Pointer = new PointerEventData(this);
        Navigation = new FocusNavigator(this);
        _fittedScreenVersion = world.Screen.Version;
    }

    public World World { get; }

    /// <summary>Keyboard and gamepad navigation: the focused element and its ring.</summary>
    public FocusNavigator Navigation { get; }

    /// <summary>For players sensitive to motion: UI effects that move by themselves keep still (the focus ring's pulse).</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>
    /// Raised in the frame in which the screen changed size, once every screen-space canvas, anchor and layout group
    /// has been fitted to it and before anything is drawn, for what the game lays out itself (a camera's view, panels
    /// placed in code). What the handlers move is laid out again before drawing.
    /// </summary>
    public event Action<ScreenInfo>? ScreenResized;

    /// <summary>Canvases in draw order, bottom-most first (as of the last frame).</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    /// <summary>The fonts of this world; found through fontconfig on first use unless the host set them.</summary>
    public FontLibrary Fonts
    {
        get => _fonts ??= new FontLibrary(World.LoggerFactory.CreateLogger("Fonts"), FontSources.Discover(World.LoggerFactory.CreateLogger("Fonts")));
        set => _fonts = value;
    }

    /// <summary>Sorting layers from the bottom up; canvases of a later layer are drawn over those of an earlier one.</summary>
    public IReadOnlyList<string> SortingLayers => _sortingLayers;

    public void SetSortingLayers(params string[] bottomToTop)
    {
        _sortingLayers.Clear();
        _sortingLayers.AddRange(bottomToTop);
    }

    public int GetSortingLayerValue(string name)
    {
        var i = _sortingLayers.IndexOf(name);
        return i < 0 ? 0 : i;
    }

    /// <summary>The camera used for world-space canvases without an event camera of their own.</summary>
    public Camera? DefaultEventCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in World.Rendering.Cameras)
            {
                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }

                best ??= c;
            }

            return best;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvas.registration < 0)
        {
            canvas.registration = _nextRegistration++;
        }

        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sorted.Remove(canvas);
    }

    /// <summary>Keeps a control's transition ticking until it reports that it is done.</summary>
    internal void Animate(IUIAnimated item)
    {
        if (!_animating.Contains(item))
        {
            _animating.Add(item);
        }
    }

    /// <summary>Places the screen-space canvases and lays out every dirty canvas tree now.</summary>
    public void UpdateLayout()
    {
        FitCanvases();
        if (_fittedScreenVersion == World.Screen.Version)
        {
            return;
        }

        _fittedScreenVersion = World.Screen.Version;
        if (ScreenResized is { } resized)
        {
            try
            {
                resized(World.Screen);
            }
            catch (Exception ex)
            {
                World.ReportException(ex, null);
            }

            FitCanvases();
        }
    }

    private void FitCanvases()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            c.UpdatePlacement(c.GetComponent<CanvasScaler>());
        }

        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.layoutDirty && c.IsRootCanvas)
            {
                c.layoutDirty = false;
                LayoutRebuilder.Run(c.RectTransform);
                c.layoutDirty = false;
            }
        }
    }

    /// <summary>Layout and draw lists of dirty canvases; runs before rendering (and before a camera renders at once).</summary>
    internal void PrepareRender()
    {
        TickAnimations();
        UpdateLayout();
        SortCanvases();
        var library = _fonts;
        var generation = library?.Atlas.Generation ?? 0;
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < _sorted.Count; i++)
            {
                var c = _sorted[i];
                if (c.dirty)
                {
                    c.dirty = false;
                    Build(c);
                }
            }

            library ??= _fonts;
            if (library is null || library.Atlas.Generation == generation)
            {
                break;
            }

            // The glyph atlas was repacked while building: texts built before that hold stale coordinates.
            generation = library.Atlas.Generation;
            for (var i = 0; i < _sorted.Count; i++)
            {
                _sorted[i].dirty = true;
            }
        }

        Navigation.PrepareRender();
        library?.Atlas.Upload();
        for (var i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var list = c.drawList;
            list.CanvasToWorld = c.Transform.LocalToWorldMatrix;
            list.RenderMode = c.EffectiveRenderMode;
            list.Camera = list.RenderMode == RenderMode.ScreenSpaceCamera ? c.RootCanvas.WorldCamera : null;
            list.Layer = c.GameObject.Layer;
        }
    }

    private void TickAnimations()
    {
        // A camera rendered at once in the middle of a frame prepares the UI again; transitions advance once a frame.
        if (_animatedFrame == World.Time.FrameCount)
        {
            return;
        }

        _animatedFrame = World.Time.FrameCount;
        var dt = World.Time.UnscaledDeltaTime;
        for (var i = _animating.Count - 1; i >= 0; i--)
        {
            var item = _animating[i];
            bool running;
            try
            {
                running = item.Tick(dt);
            }
            catch (Exception ex)
            {
                World.ReportException(ex, item as Component);
                running = false;
            }

            if (!running)
            {
                _animating.RemoveAt(i);
            }
        }
    }

    // Ordering ------------------------------------------------------------------------------------------

    private void SortCanvases()
    {
        _sorted.Clear();
        _sorted.AddRange(_canvases);
        // Insertion sort: few canvases, usually already in order, and no allocation.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var item = _sorted[i];
            var j = i - 1;
            while (j >= 0 && Compare(_sorted[j], item) > 0)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = item;
        }
    }

    private int Compare(Canvas a, Canvas b)
    {
        var ka = KeyOf(a);
        var kb = KeyOf(b);
        var c = ka.Rank.CompareTo(kb.Rank);
        if (c == 0)
        {
            c = ka.CameraDepth.CompareTo(kb.CameraDepth);
        }

        if (c == 0)
        {
            c = ka.Layer.CompareTo(kb.Layer);
        }

        if (c == 0)
        {
            c = ka.Order.CompareTo(kb.Order);
        }

        if (c == 0)
        {
            // Farther camera planes are drawn first.
            c = kb.Plane.CompareTo(ka.Plane);
        }

        if (c == 0)
        {
            c = ka.Depth.CompareTo(kb.Depth);
        }

        return c != 0 ? c : a.registration.CompareTo(b.registration);
    }

    private (int Rank, float CameraDepth, int Layer, int Order, float Plane, int Depth) KeyOf(Canvas c)
    {
        var depth = 0;
        var sorting = c;
        for (var p = c.ParentCanvas; p is not null; p = p.ParentCanvas)
        {
            depth++;
            if (!sorting.OverrideSorting)
            {
                sorting = p;
            }
        }

        var root = c.RootCanvas;
        var mode = root.EffectiveRenderMode;
        var rank = mode switch
        {
            RenderMode.WorldSpace => 0,
            RenderMode.ScreenSpaceCamera => 1,
            _ => 2,
        };
        var camera = mode == RenderMode.ScreenSpaceCamera ? root.WorldCamera : null;
        return (rank, camera?.Depth ?? 0f, GetSortingLayerValue(sorting.SortingLayerName), sorting.SortingOrder, mode == RenderMode.ScreenSpaceCamera ? root.PlaneDistance : 0f, depth);
    }

    // Building ---------------------------------------------------------------------------------------------

    private void Build(Canvas canvas)
    {
        var list = canvas.drawList;
        list.Begin();
        canvas.drawnGraphics.Clear();
        if (!canvas.reserved)
        {
            canvas.ReserveDrawn();
        }

        var rt = canvas.RectTransform;
        var parentAlpha = 1f;
        if (rt.Parent is { } parent)
        {
            CanvasGroup.Evaluate(parent, out parentAlpha, out _, out _);
        }

        var worldToCanvas = rt.WorldToLocalMatrix;
        Walk(canvas, rt, parentAlpha, false, default, worldToCanvas, canvas.PixelScale);
        list.End();
    }

    private static void Walk(Canvas canvas, Transform node, float alpha, bool hasClip, RectangleF clip, in Matrix4x4 worldToCanvas, float pixelScale)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        if (node is RectTransform { OwnCanvas: { } own } && own != canvas)
        {
            return;
        }

        Graphic? graphic = null;
        ClipperBase? clipper = null;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case Graphic g when graphic is null && g.IsActiveAndEnabled:
                    graphic = g;
                    break;
                case ClipperBase m when clipper is null && m.IsActiveAndEnabled:
                    clipper = m;
                    break;
            }
        }

        if (graphic is not null)
        {
            var toCanvas = node.LocalToWorldMatrix * worldToCanvas;
            var bounds = CanvasBounds(graphic.RectTransform.Rect, toCanvas);
            if (!hasClip || Overlaps(bounds, clip))
            {
                canvas.drawnGraphics.Add(graphic);
                if (alpha > 0f && (clipper is null || clipper.DrawsOwnGraphic))
                {
                    var mesh = graphic.EnsureMesh(pixelScale);
                    var tint = graphic.TintColor;
                    tint = tint with { A = tint.A * alpha };
                    canvas.drawList.Append(mesh, toCanvas, graphic.MainTexture, graphic.Blend, tint, hasClip, clip);
                }
            }
        }

        if (clipper is not null && node is RectTransform crt)
        {
            var toCanvas = node.LocalToWorldMatrix * worldToCanvas;
            var r = CanvasBounds(crt.Rect, toCanvas);
            clip = hasClip ? Intersect(clip, r) : r;
            hasClip = true;
        }

        var children = node.children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(canvas, children[i], alpha, hasClip, clip, worldToCanvas, pixelScale);
        }
    }

    internal static RectangleF CanvasBounds(RectangleF r, in Matrix4x4 m)
    {
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var b = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectangleF(minX, minY, maxX - minX, maxY - minY);
    }

    private static bool Overlaps(RectangleF a, RectangleF b) => a.X <= b.XMax && a.XMax >= b.X && a.Y <= b.YMax && a.YMax >= b.Y;

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        var minX = MathF.Max(a.X, b.X);
        var minY = MathF.Max(a.Y, b.Y);
        var maxX = MathF.Max(minX, MathF.Min(a.XMax, b.XMax));
        var maxY = MathF.Max(minY, MathF.Min(a.YMax, b.YMax));
        return new RectangleF(minX, minY, maxX - minX, maxY - minY);
    }
}

/// <summary>A control transition that the UI system advances each frame until it reports that it is done.</summary>
internal interface IUIAnimated
{
    bool Tick(float unscaledDeltaTime);
}
