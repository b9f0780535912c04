using System.Collections.Generic;

namespace Hopspire.Engine;

/// <summary>Draws the world. The desktop backend implements it with the GPU; headless runs use <see cref="NullRenderer"/>.</summary>
public interface IRenderer
{
    /// <summary>Renders every enabled camera in ascending depth, then the overlay canvases, to the screen.</summary>
    void RenderFrame(RenderSystem scene);

    /// <summary>Renders one camera into its target texture at once.</summary>
    void RenderCamera(RenderSystem scene, Camera camera);

    /// <summary>Copies a render texture's pixels (row 0 at the top) into <paramref name="into"/>; false when unavailable.</summary>
    bool ReadPixels(RenderTexture texture, Color32[] into);
}

/// <summary>Draws nothing; read-backs give a cleared picture of the right size.</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();

    public void RenderFrame(RenderSystem scene)
    {
    }

    public void RenderCamera(RenderSystem scene, Camera camera)
    {
    }

    public bool ReadPixels(RenderTexture texture, Color32[] into)
    {
        Array.Fill(into, new Color32(0, 0, 0, 255));
        return false;
    }
}

/// <summary>What there is to draw: cameras, mesh renderers, lights, and the lighting settings.</summary>
public sealed class RenderSystem
{
    private readonly List<MeshRenderer> _renderers = new(256);

    internal RenderSystem(World world) => World = world;

    public World World { get; }

    public IRenderer Backend { get; set; } = NullRenderer.Instance;

    public RenderSettings Settings { get; } = new();

    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Frames rendered so far.</summary>
    public int FrameCount { get; private set; }

    internal void Add(MeshRenderer r)
    {
        if (r.renderSlot >= 0)
        {
            return;
        }

        r.renderSlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var slot = r.renderSlot;
        if (slot < 0)
        {
            return;
        }

        // Swap with the last: draw order within a queue does not depend on registration order.
        var last = _renderers[^1];
        _renderers[slot] = last;
        last.renderSlot = slot;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.renderSlot = -1;
    }

    internal void RenderFrame()
    {
        FrameCount++;
        Backend.RenderFrame(this);
    }

    internal void RenderNow(Camera camera)
    {
        World.UI.PrepareRender();
        Backend.RenderCamera(this, camera);
        if (camera.TargetTexture is not null)
        {
            camera.TargetTexture.RenderCount++;
        }
    }

    public bool ReadPixels(RenderTexture texture, Color32[] into) => Backend.ReadPixels(texture, into);
}
