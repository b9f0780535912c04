namespace Hopspire.Engine;

/// <summary>Canvases, pointer events and UI layout.</summary>
public sealed class UISystem
{
    internal UISystem(World world) => World = world;

    public World World { get; }

    /// <summary>Pointer events for this frame; runs before the per-frame hooks.</summary>
    internal void ProcessInput()
    {
    }

    /// <summary>Layout and meshes of dirty canvases; runs before rendering.</summary>
    internal void PrepareRender()
    {
    }
}
