using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// Owns the share picture: the capture camera renders into a screen-sized render texture on request and is idle
/// otherwise, and the picture is read back into a texture when it is shared. A scene singleton of the main scene.
/// </summary>
public sealed class GX_ScreenShot : SingletonMono<GX_ScreenShot>
{
    public enum E_STATE
    {
        NONE = 0,
        WAIT = 1,
        CAPTURE = 2,
        OK = 3,
    }

    /// <summary>
    /// Render textures kept for the world: the main scene (and this object) is made anew for every run, and a render
    /// texture holds a screen-sized target in the renderer for as long as it lives.
    /// </summary>
    internal sealed class Targets
    {
        public RenderTexture? capture;
        public RenderTexture? screen;
        public Color32[] readBuffer = [];
    }

    public E_STATE eState { get; private set; } = E_STATE.NONE;

    /// <summary>The read-back picture.</summary>
    public Texture2D? tex { get; private set; }

    /// <summary>What the capture camera draws into; screen-sized, made in the first frame.</summary>
    public RenderTexture? renderTex { get; private set; }

    /// <summary>The capture camera (scene configuration); inactive between captures.</summary>
    public Camera? cam3d { get; set; }

    public int nX { get; private set; }

    public int nY { get; private set; }

    public int nW { get; private set; }

    public int nH { get; private set; }

    protected override void OnStart()
    {
        if (eState == E_STATE.NONE)
        {
            eState = E_STATE.WAIT;
        }

        EnsureRenderTexture();
    }

    protected override void OnUpdate()
    {
        if (eState != E_STATE.CAPTURE)
        {
            return;
        }

        if (cam3d is not null)
        {
            cam3d.TargetTexture = null;
            cam3d.Enabled = false;
        }

        eState = E_STATE.OK;
    }

    /// <summary>
    /// Sizes the capture to <paramref name="nW"/> × <paramref name="nH"/> pixels at the top right of the view: the
    /// camera's viewport becomes that band and its field of view shrinks with it.
    /// </summary>
    public void setup(int nW, int nH)
    {
        this.nW = nW;
        this.nH = nH;
        nX = -nW / 2;
        nY = -nH / 2;
        tex = NewTexture(nW, nH);
        var b = nW / (float)World.Screen.Width;
        var c = nH / (float)World.Screen.Height;
        if (cam3d is null)
        {
            Debug.LogError("GX_ScreenShot has no capture camera.");
            return;
        }

        cam3d.FieldOfView = 60f * (nW < nH ? b : c);
        cam3d.Rect = new RectangleF(1f - b, 1f - c, b, c);
    }

    public void setCaptureSize(int nX, int nY, int nW, int nH)
    {
        this.nX = nX;
        this.nY = nY;
        this.nW = nW;
        this.nH = nH;
        tex = NewTexture(nW, nH);
    }

    /// <summary>Renders the capture camera into the render texture now; the camera goes idle in the next frame step.</summary>
    public void requestCapture()
    {
        if (cam3d is null)
        {
            Debug.LogError("GX_ScreenShot has no capture camera.");
            return;
        }

        cam3d.Enabled = true;
        cam3d.TargetTexture = EnsureRenderTexture();
        cam3d.Render();
        eState = E_STATE.CAPTURE;
    }

    public RenderTexture getRenderTexture() => EnsureRenderTexture();

    /// <summary>The last captured picture (the same texture each time), or null before the first capture has completed.</summary>
    public Texture2D? getScreenShot()
    {
        if (eState != E_STATE.OK || tex is null || renderTex is null)
        {
            return null;
        }

        // The band sits at the top right of the target (viewport y = 1 − c); read-back rows start at the top.
        ReadBack(renderTex, renderTex.Width - nW, 0, tex);
        return tex;
    }

    /// <summary>The screen as the cameras draw it, written as PNG to <paramref name="sPath"/> (relative paths land in the data folder).</summary>
    public void saveCaptcha(string sPath)
    {
        var target = ScreenTarget();
        var pixels = new Color32[target.Width * target.Height];
        RenderScreen(target);
        World.Rendering.ReadPixels(target, pixels);
        var path = Path.IsPathRooted(sPath) ? sPath : Path.Join(World.Platform.PersistentDataPath, sPath);
        PngWriter.Write(path, pixels, target.Width, target.Height);
    }

    /// <summary>Copies the whole screen into <paramref name="tex"/> at the end of the frame.</summary>
    public IEnumerator<Wait> createTexture2D(Texture2D tex) => createTexture2D(tex, 0, 0, World.Screen.Width, World.Screen.Height);

    public IEnumerator<Wait> createTexture2D(Texture2D tex, int w, int h) => createTexture2D(tex, 0, 0, w, h);

    /// <summary>
    /// Copies the screen rectangle (<paramref name="x"/>, <paramref name="y"/>, <paramref name="w"/>, <paramref name="h"/>),
    /// origin at the top left like the read-back, into <paramref name="tex"/> at the end of the frame.
    /// </summary>
    public IEnumerator<Wait> createTexture2D(Texture2D tex, int x, int y, int w, int h)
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
        if (targets.readBuffer.Length != count)
        {
            targets.readBuffer = new Color32[count];
        }

        var readBuffer = targets.readBuffer;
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

    private RenderTexture EnsureRenderTexture() => renderTex ??= ScreenSized(ref World.GetOrCreate<Targets>().capture, "SS_RenderTexture");

    private RenderTexture ScreenTarget() => ScreenSized(ref World.GetOrCreate<Targets>().screen, "ScreenCopy");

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
