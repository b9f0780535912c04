using System.Collections.Generic;
using Hopspire.Assets;
using Hopspire.Engine;

namespace Hopspire.Services.Share;

/// <summary>
/// Owns the share picture: the capture camera renders into a screen-sized render texture on request and is idle
/// otherwise, and the picture is read back into a texture when it is shared. A scene singleton of the main scene.
/// </summary>
public sealed class ScreenshotCapture : SceneSingleton
{
    public enum State
    {
        None = 0,
        Wait = 1,
        Capture = 2,
        Ok = 3,
    }

    /// <summary>
    /// Render textures kept for the world: the main scene (and this object) is made anew for every run, and a render
    /// texture holds a screen-sized target in the renderer for as long as it lives.
    /// </summary>
    internal sealed class Targets
    {
        public RenderTexture? Capture;
        public RenderTexture? Screen;
        public Color32[] ReadBuffer { get; set; } = [];
    }

    public State CurrentState { get; private set; } = State.None;

    /// <summary>The read-back picture.</summary>
    public Texture2D? Tex { get; private set; }

    /// <summary>What the capture camera draws into; screen-sized, made in the first frame.</summary>
    public RenderTexture? RenderTexture { get; private set; }

    /// <summary>The capture camera (scene configuration); inactive between captures.</summary>
    public Camera? Camera3D { get; set; }

    public int X { get; private set; }

    public int Y { get; private set; }

    public int W { get; private set; }

    public int H { get; private set; }

    protected override void OnStart()
    {
        if (CurrentState == State.None)
        {
            CurrentState = State.Wait;
        }

        EnsureRenderTexture();
    }

    protected override void OnUpdate()
    {
        if (CurrentState != State.Capture)
        {
            return;
        }

        if (Camera3D is not null)
        {
            Camera3D.TargetTexture = null;
            Camera3D.Enabled = false;
        }

        CurrentState = State.Ok;
    }

    /// <summary>
    /// Sizes the capture to <paramref name="w"/> × <paramref name="h"/> pixels at the top right of the view: the
    /// camera's viewport becomes that band and its field of view shrinks with it.
    /// </summary>
    public void Setup(int w, int h)
    {
        this.W = w;
        this.H = h;
        X = -w / 2;
        Y = -h / 2;
        Tex = NewTexture(w, h);
        var b = w / (float)World.Screen.Width;
        var c = h / (float)World.Screen.Height;
        if (Camera3D is null)
        {
            Debug.LogError(World, "ScreenshotCapture has no capture camera.");
            return;
        }

        Camera3D.FieldOfView = 60f * (w < h ? b : c);
        Camera3D.Rect = new RectangleF(1f - b, 1f - c, b, c);
    }

    public void SetCaptureSize(int x, int y, int w, int h)
    {
        this.X = x;
        this.Y = y;
        this.W = w;
        this.H = h;
        Tex = NewTexture(w, h);
    }

    /// <summary>Renders the capture camera into the render texture now; the camera goes idle in the next frame step.</summary>
    public void RequestCapture()
    {
        if (Camera3D is null)
        {
            Debug.LogError(World, "ScreenshotCapture has no capture camera.");
            return;
        }

        Camera3D.Enabled = true;
        Camera3D.TargetTexture = EnsureRenderTexture();
        Camera3D.Render();
        CurrentState = State.Capture;
    }

    public RenderTexture GetRenderTexture() => EnsureRenderTexture();

    /// <summary>The last captured picture (the same texture each time), or null before the first capture has completed.</summary>
    public Texture2D? GetScreenShot()
    {
        if (CurrentState != State.Ok || Tex is null || RenderTexture is null)
        {
            return null;
        }

        // The band sits at the top right of the target (viewport y = 1 − c); read-back rows start at the top.
        ReadBack(RenderTexture, RenderTexture.Width - W, 0, Tex);
        return Tex;
    }

    /// <summary>The screen as the cameras draw it, written as PNG to <paramref name="pathValue"/> (relative paths land in the data folder).</summary>
    public void SaveCapture(string pathValue)
    {
        var target = ScreenTarget();
        var pixels = new Color32[target.Width * target.Height];
        RenderScreen(target);
        World.Rendering.ReadPixels(target, pixels);
        var path = Path.IsPathRooted(pathValue) ? pathValue : Path.Join(World.Platform.PersistentDataPath, pathValue);
        PngWriter.Write(path, pixels, target.Width, target.Height);
    }

    /// <summary>Copies the whole screen into <paramref name="tex"/> at the end of the frame.</summary>
    public IEnumerator<Wait> CreateTexture2D(Texture2D tex) => CreateTexture2D(tex, 0, 0, World.Screen.Width, World.Screen.Height);

    public IEnumerator<Wait> CreateTexture2D(Texture2D tex, int w, int h) => CreateTexture2D(tex, 0, 0, w, h);

    /// <summary>
    /// Copies the screen rectangle (<paramref name="x"/>, <paramref name="y"/>, <paramref name="w"/>, <paramref name="h"/>),
    /// origin at the top left like the read-back, into <paramref name="tex"/> at the end of the frame.
    /// </summary>
    public IEnumerator<Wait> CreateTexture2D(Texture2D tex, int x, int y, int w, int h)
    {
        yield return Wait.EndOfFrame;
        var target = ScreenTarget();
        RenderScreen(target);
        if (tex.Width != w || tex.Height != h)
        {
            tex.Resize(w, h);
        }

        ReadBack(target, x, y, tex);
    }

    /// <summary>Every camera that draws to the screen, in depth order, drawn into <paramref name="target"/> instead.</summary>
    private void RenderScreen(RenderTexture target)
    {
        var cameras = new List<Camera>();
        foreach (var camera in World.Rendering.Cameras)
        {
            if (camera.TargetTexture is null)
            {
                cameras.Add(camera);
            }
        }

        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var camera in cameras)
        {
            camera.TargetTexture = target;
            camera.Render();
            camera.TargetTexture = null;
        }
    }

    /// <summary>Reads <paramref name="source"/> back and copies the rectangle at (x, y) of the size of <paramref name="into"/>, clipped to the source.</summary>
    private void ReadBack(RenderTexture source, int x, int y, Texture2D into)
    {
        var count = source.Width * source.Height;
        var targets = World.GetOrCreate<Targets>();
        if (targets.ReadBuffer.Length != count)
        {
            targets.ReadBuffer = new Color32[count];
        }

        var readBuffer = targets.ReadBuffer;
        World.Rendering.ReadPixels(source, readBuffer);
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(source.Width, x + into.Width);
        var y1 = Math.Min(source.Height, y + into.Height);
        for (var sy = y0; sy < y1; sy++)
        {
            Array.Copy(readBuffer, (sy * source.Width) + x0, into.Pixels, ((sy - y) * into.Width) + (x0 - x), Math.Max(0, x1 - x0));
        }

        into.Apply();
    }

    private RenderTexture EnsureRenderTexture() => RenderTexture ??= ScreenSized(ref World.GetOrCreate<Targets>().Capture, "SS_RenderTexture");

    private RenderTexture ScreenTarget() => ScreenSized(ref World.GetOrCreate<Targets>().Screen, "ScreenCopy");

    private RenderTexture ScreenSized(ref RenderTexture? slot, string name)
    {
        var screen = World.Screen;
        slot ??= new RenderTexture(name, screen.Width, screen.Height);
        if (slot.Width != screen.Width || slot.Height != screen.Height)
        {
            slot.Resize(screen.Width, screen.Height);
        }

        return slot;
    }

    private static Texture2D NewTexture(int w, int h) => new("SS_Texture", Math.Max(1, w), Math.Max(1, h)) { MipMaps = false };
}
