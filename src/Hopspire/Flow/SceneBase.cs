using System.Numerics;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;

namespace Hopspire.Flow;

/// <summary>
/// Base of the scene controllers: binds the scene's background and UI canvases to the UI camera, fits them to the
/// screen and registers the controller's back-key handler with <see cref="GameMain"/>.
/// </summary>
public abstract class SceneBase : Component
{
    public const string BackgroundCanvas = "BG_Canvas";
    public const string UiCanvas = "UI_Canvas";
    public const string UiCamera = "UI_Camera";
    public const string UiSortingLayer = "UI";

    /// <summary>The object layer of the screen canvases; the UI camera sees only it.</summary>
    public const int UiLayer = 5;

    public GameObject? CanvasBackground { get; set; }
    public GameObject? LayoutBackground { get; set; }
    public GameObject? CanvasUi { get; set; }
    public GameObject? Layout { get; set; }

    /// <summary>Derived controllers call this when they are created, naming their object by one of <see cref="SceneObjectNames"/>.</summary>
    public void Setup(string objectName)
    {
        GameObject.Name = objectName;
        // Each scene brings the canvases it draws on: the splash has no background canvas.
        var uiCamera = World.Require(UiCamera).RequireComponent<Camera>();
        CanvasBackground = World.Find(BackgroundCanvas);
        if (CanvasBackground is not null)
        {
            BindToCamera(CanvasBackground, uiCamera, 11f, null);
            LayoutBackground = CanvasBackground.Transform.Require(GameMaster.LayoutName).GameObject;
        }

        CanvasUi = World.Find(UiCanvas);
        if (CanvasUi is not null)
        {
            Layout = CanvasUi.Transform.Require(GameMaster.LayoutName).GameObject;
            BindToCamera(CanvasUi, uiCamera, 10f, UiSortingLayer);
        }

        World.Get<GameMain>().SetOnClickEscape(OnClickEscape);
    }

    /// <summary>Fits the canvases to the screen; derived controllers call it at start.</summary>
    public void ResizeScreen()
    {
        if (LayoutBackground?.RectTransform is { } layoutBackground && CanvasBackground?.RectTransform is { } canvasBackground)
        {
            World.UI.UpdateLayout();
            var rect = canvasBackground.Rect;
            layoutBackground.SizeDelta = new Vector2((rect.Height * GameConstants.ScreenBackgroundSize) - rect.Width, layoutBackground.SizeDelta.Y);
        }

        if (Layout is not null && CanvasUi is not null)
        {
            GameMaster.ResizeCanvas(CanvasUi);
        }
    }

    /// <summary>The back key while this scene is current; nothing here.</summary>
    public virtual void OnClickEscape()
    {
    }

    public virtual void Release()
    {
    }

    /// <summary>Renders <paramref name="canvasObject"/> in screen space through <paramref name="camera"/> at the given plane distance.</summary>
    protected static void BindToCamera(GameObject canvasObject, Camera? camera, float planeDistance, string? sortingLayer)
    {
        if (camera is null || canvasObject.GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }

        canvasObject.Layer = UiLayer;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = planeDistance;
        if (sortingLayer is not null)
        {
            canvas.SortingLayerName = sortingLayer;
        }
    }
}
