/*
 * Checks that running a frame and drawing it are separate steps. A counting renderer, set as the
 * world's backend, tallies draws while a component tallies updates, so each assertion tells which
 * of the two a call caused.
 */
namespace Hopspire.Engine.Tests.Core;

public sealed class FrameRenderTests
{
    private sealed class CountingRenderer : IRenderer
    {
        public int Frames;

        public void RenderFrame(RenderSystem scene) => Frames++;

        public void RenderCamera(RenderSystem scene, Camera camera)
        {
        }

        public bool ReadPixels(RenderTexture texture, Color32[] into) => false;
    }

    private sealed class Updates : Component
    {
        public int Count;

        protected internal override void OnUpdate() => Count++;
    }

    [Fact]
    public void A_frame_can_run_without_drawing_and_the_last_state_can_be_drawn_again_without_running()
    {
        using var t = new TestWorld();
        var renderer = new CountingRenderer();
        t.World.Rendering.Backend = renderer;
        var updates = new GameObject(t.World, "u").AddComponent<Updates>();

        // With this off, three steps give three updates and no draw.
        t.World.RenderOnTick = false;
        t.Step(3);
        Assert.Equal((0, 3, 3), (renderer.Frames, updates.Count, t.World.Time.FrameCount));

        var time = t.World.Time.Time;
        // Drawing by hand twice must leave the update count, the frame count and the game time as
        // they were.
        t.World.Render();
        t.World.Render();
        Assert.Equal((2, 3, 3, time), (renderer.Frames, updates.Count, t.World.Time.FrameCount, t.World.Time.Time));

        t.World.RenderOnTick = true;
        t.Step();
        Assert.Equal((3, 4), (renderer.Frames, updates.Count));
    }
}
