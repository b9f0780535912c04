using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// Base of the scene controllers: binds the scene's background and UI canvases to the UI camera, fits them to the
/// screen and registers the controller's back-key handler with <see cref="GameMain"/>.
/// </summary>
public abstract class SceneBase : Component
{
    public const string BG_CANVAS = "BG_Canvas";
    public const string UI_CANVAS = "UI_Canvas";
    public const string UI_CAMERA = "UI_Camera";
    public const string UI_SORTING_LAYER = "UI";

    /// <summary>The object layer of the screen canvases; the UI camera sees only it.</summary>
    public const int UI_LAYER = 5;

    public GameObject? goCanvasBG;
    public GameObject? goLayoutBG;
    public GameObject? goCanvasUI;
    public GameObject? goLayout;

    /// <summary>Derived controllers call this when they are created, naming their object by one of <see cref="SceneObjectNames"/>.</summary>
    public void setup(string objectName)
    {
        GameObject.Name = objectName;
        var uiCamera = World.Find(UI_CAMERA)?.GetComponent<Camera>();
        goCanvasBG = World.Find(BG_CANVAS);
        if (goCanvasBG is not null)
        {
            BindToCamera(goCanvasBG, uiCamera, 11f, null);
            goLayoutBG = goCanvasBG.Transform.Find(GameMaster.LAYOUT_NAME)?.GameObject;
        }

        goCanvasUI = World.Find(UI_CANVAS);
        if (goCanvasUI is not null)
        {
            goLayout = goCanvasUI.Transform.Find(GameMaster.LAYOUT_NAME)?.GameObject;
            BindToCamera(goCanvasUI, uiCamera, 10f, UI_SORTING_LAYER);
        }

        GameMain.getInstance.setOnClickEscape(onClickEscape);
    }

    /// <summary>Fits the canvases to the screen; derived controllers call it at start.</summary>
    public void resizeScreen()
    {
        if (goLayoutBG?.RectTransform is { } layoutBG && goCanvasBG?.RectTransform is { } canvasBG)
        {
            World.UI.UpdateLayout();
            var rect = canvasBG.Rect;
            layoutBG.SizeDelta = new Vector2((rect.Height * GameDef.SCREEN_BG_SIZE) - rect.Width, layoutBG.SizeDelta.Y);
        }

        if (goLayout is not null && goCanvasUI is not null)
        {
            GameMaster.resizeCanvas(goCanvasUI);
        }
    }

    /// <summary>The back key while this scene is current; nothing here.</summary>
    public virtual void onClickEscape()
    {
    }

    public virtual void release()
    {
    }

    /// <summary>Renders <paramref name="goCanvas"/> in screen space through <paramref name="camera"/> at the given plane distance.</summary>
    protected static void BindToCamera(GameObject goCanvas, Camera? camera, float planeDistance, string? sortingLayer)
    {
        if (camera is null || goCanvas.GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }

        goCanvas.Layer = UI_LAYER;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = planeDistance;
        if (sortingLayer is not null)
        {
            canvas.SortingLayerName = sortingLayer;
        }
    }
}
