using System.Numerics;

namespace Hopspire.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed in front of a camera at <see cref="Canvas.PlaneDistance"/> so that it fills the camera's view.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>An object of the 3D scene with its own transform.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a tree of UI elements, and the owner of one draw list. Screen-space canvases drive their own
/// rectangle and placement from the screen (or camera); a world-space canvas keeps the placement it is given.
/// A canvas below another canvas draws its subtree in a list of its own, sorted after its parent's unless it
/// overrides the sorting.
/// </summary>
public sealed class Canvas : Component
{
    private RenderMode _renderMode;
    private Camera? _worldCamera;
    private float _planeDistance = 100f;
    private string _sortingLayerName = "Default";
    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;
    private bool _placing;
    private PlacementKey _placed;

    internal bool dirty = true;
    internal bool layoutDirty = true;
    internal bool placementDirty = true;
    internal int registration = -1;
    internal UIDrawList drawList = null!;
    internal readonly List<Graphic> drawnGraphics = new(32);
    internal bool reserved;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            placementDirty = true;
            SetDirty();
        }
    }

    /// <summary>The camera of a screen-space camera canvas, and the event camera of a world-space canvas.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set
        {
            _worldCamera = value;
            placementDirty = true;
        }
    }

    /// <summary>Distance in front of the camera, in world units, for <see cref="RenderMode.ScreenSpaceCamera"/>.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set
        {
            _planeDistance = value;
            placementDirty = true;
        }
    }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = value ?? "Default";
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>A nested canvas with this set sorts by its own layer and order instead of following its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Screen pixels per canvas unit for screen-space canvases; set by a <see cref="CanvasScaler"/> when present.</summary>
    public float ScaleFactor
    {
        get => ParentCanvas?.ScaleFactor ?? _scaleFactor;
        set
        {
            value = Math.Max(1e-4f, value);
            if (_scaleFactor != value)
            {
                _scaleFactor = value;
                placementDirty = true;
            }
        }
    }

    /// <summary>Pixels per canvas unit at which text of a world-space canvas is rasterised.</summary>
    public float DynamicPixelsPerUnit { get; set; } = 1f;

    /// <summary>Sprite pixels per canvas unit for sprites whose own pixels-per-unit equals this value.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest live canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => (Transform.Parent as RectTransform)?.Canvas;

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>The render mode in effect: a camera canvas without a camera behaves as an overlay.</summary>
    public RenderMode EffectiveRenderMode
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceCamera && !IsAlive(root._worldCamera) ? RenderMode.ScreenSpaceOverlay : root._renderMode;
        }
    }

    /// <summary>The camera that sees this canvas for pointer events (null for overlays).</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? null : IsAlive(root._worldCamera) ? root._worldCamera : World.UI.DefaultEventCamera;
        }
    }

    /// <summary>Pixels per canvas unit used to rasterise text of this canvas.</summary>
    public float PixelScale => EffectiveRenderMode == RenderMode.WorldSpace ? RootCanvas.DynamicPixelsPerUnit : ScaleFactor;

    /// <summary>What this canvas drew in the last <see cref="UISystem"/> preparation.</summary>
    public UIDrawList DrawList => drawList;

    /// <summary>Marks the draw list (and the layout of the whole canvas tree) for rebuilding.</summary>
    public void SetDirty()
    {
        dirty = true;
        var c = this;
        while (c.ParentCanvas is { } p)
        {
            c = p;
        }

        c.layoutDirty = true;
    }

    internal void OnRootMoved()
    {
        if (!_placing && IsRootCanvas && _renderMode != RenderMode.WorldSpace)
        {
            placementDirty = true;
        }
    }

    internal override void AttachToSystems()
    {
        drawList ??= new UIDrawList(this);
        var rt = Transform as RectTransform ?? throw new InvalidOperationException("A canvas needs an object with a rectangle transform.");
        rt.OwnCanvas = this;
        rt.InvalidateCanvas();
        placementDirty = true;
        SetDirty();
        ParentCanvas?.SetDirty();
        World.UI.Register(this);
    }

    internal override void DetachFromSystems()
    {
        World.UI.Unregister(this);
        var rt = RectTransform;
        rt.OwnCanvas = null;
        rt.InvalidateCanvas();
        rt.Canvas?.SetDirty();
        drawnGraphics.Clear();
    }

    protected internal override void OnCopied(ICopyMap map)
    {
        drawList = null!;
        reserved = false;
        registration = -1;
        dirty = layoutDirty = placementDirty = true;
    }

    internal override void PrepareLiveCopy() => ReserveDrawn();

    /// <summary>
    /// Makes room to draw every element the canvas holds, shown or not, twice over (and at least 64) for elements
    /// added once it is up (pages, digit slots, list rows), so that showing one later allocates nothing: when the
    /// canvas is copied, or else at its first build.
    /// </summary>
    internal void ReserveDrawn()
    {
        reserved = true;
        drawnGraphics.EnsureCapacity(Math.Max(64, 2 * GetComponentsInChildren<Graphic>(includeInactive: true).Length));
    }

    /// <summary>Drives the rectangle and placement of a screen-space root canvas; cheap when nothing changed.</summary>
    internal void UpdatePlacement(CanvasScaler? scaler)
    {
        if (!IsRootCanvas)
        {
            return;
        }

        var mode = EffectiveRenderMode;
        var screen = World.Screen;
        var camera = mode == RenderMode.ScreenSpaceCamera ? _worldCamera : null;
        var width = camera is not null ? Math.Max(1, camera.PixelWidth) : screen.Width;
        var height = camera is not null ? Math.Max(1, camera.PixelHeight) : screen.Height;
        if (scaler is not null && scaler.IsActiveAndEnabled)
        {
            scaler.Apply(this, width, height);
        }

        var key = new PlacementKey(mode, width, height, _scaleFactor, camera?.Transform.Version ?? 0, _planeDistance,
            camera?.FieldOfView ?? 0, camera?.Orthographic ?? false, camera?.OrthographicSize ?? 0, camera?.InstanceId ?? 0);
        if (!placementDirty && key == _placed)
        {
            return;
        }

        placementDirty = false;
        _placed = key;
        if (mode == RenderMode.WorldSpace)
        {
            return;
        }

        var rt = RectTransform;
        _placing = true;
        try
        {
            rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), rt.AnchoredPosition, new Vector2(width / _scaleFactor, height / _scaleFactor));
            float worldPerUnit;
            if (camera is null)
            {
                Transform.Position = new Vector3(width * 0.5f, height * 0.5f, 0f);
                Transform.Rotation = Quaternion.Identity;
                worldPerUnit = _scaleFactor;
            }
            else
            {
                var visibleHeight = camera.Orthographic
                    ? 2f * camera.OrthographicSize
                    : 2f * _planeDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
                worldPerUnit = visibleHeight / (height / _scaleFactor);
                Transform.Rotation = camera.Transform.Rotation;
                Transform.Position = camera.Transform.Position + (camera.Transform.Forward * _planeDistance);
            }

            var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(worldPerUnit / NonZero(parentScale.X), worldPerUnit / NonZero(parentScale.Y), worldPerUnit / NonZero(parentScale.Z));
        }
        finally
        {
            _placing = false;
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-8f ? 1f : v;

    private readonly record struct PlacementKey(
        RenderMode Mode, int Width, int Height, float Scale, int CameraVersion, float Plane, float Fov, bool Ortho, float OrthoSize, int CameraId);
}
