/*
 * Checks which textures still hold their pixels after the headless renderer has drawn one frame.
 * Three textures separate the two conditions: pixels go only when a texture is both drawn and
 * marked not readable.
 */
using Hopspire.Desktop.Rendering;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Desktop.Tests.Rendering;

public sealed class HeadlessRendererTests
{
    [Fact]
    public void A_drawn_texture_that_is_not_readable_gives_its_pixels_up_and_the_others_keep_theirs()
    {
        using var world = new World(new HeadlessPlatformServices(Path.GetTempPath()));
        world.Scenes.Register("Test", _ => { });
        world.Rendering.Backend = new HeadlessRenderer();
        var sheet = new Texture2D("sheet", 8, 8) { Readable = false };
        var painted = new Texture2D("painted", 8, 8);
        var unused = new Texture2D("unused", 8, 8) { Readable = false };
        // The unused texture is left out on purpose: it is not readable either, but no material
        // refers to it.
        foreach (var texture in new[] { sheet, painted })
        {
            var renderer = new GameObject(world, texture.Name).AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Cube();
            renderer.SharedMaterial = new Material(texture.Name) { MainTexture = texture };
        }

        // One tick draws the frame, so the backend and the objects must be in place before it.
        world.Tick(1.0 / 60.0);

        Assert.False(sheet.HasPixels);
        Assert.True(painted.HasPixels);
        Assert.True(unused.HasPixels);
    }
}
