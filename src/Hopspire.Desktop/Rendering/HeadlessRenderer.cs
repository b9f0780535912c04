using Hopspire.Engine;

namespace Hopspire.Desktop.Rendering;

/// <summary>
/// The renderer of a headless run of the executable: it draws nothing, but treats what it would draw as the window's
/// renderer does: a texture that is not readable gives its pixels up when first drawn, and a loading burst's garbage is
/// collected once the burst is over. Read-backs give a cleared picture, as with <see cref="NullRenderer"/>.
/// </summary>
internal sealed class HeadlessRenderer : IRenderer
{
    private readonly HeapTrimmer _trimmer = new();

    public void RenderFrame(RenderSystem scene)
    {
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            Drawn(renderers[i].SharedMaterial?.MainTexture);
        }

        var canvases = scene.World.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            foreach (ref readonly var command in canvases[i].DrawList.Commands)
            {
                Drawn(command.Texture);
            }
        }

        _trimmer.EndFrame();
    }

    public void RenderCamera(RenderSystem scene, Camera camera)
    {
    }

    public bool ReadPixels(RenderTexture texture, Color32[] into) => NullRenderer.Instance.ReadPixels(texture, into);

    private static void Drawn(Texture? texture)
    {
        if (texture is Texture2D { Readable: false, HasPixels: true } t)
        {
            t.TakePixels();
        }
    }
}
