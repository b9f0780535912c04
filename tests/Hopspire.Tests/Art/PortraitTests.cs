/*
 * Checks the portraits painted from avatar models and the mesh rasterizer that can draw such
 * models without a GPU. The constructor registers the art in a headless world, so portraits load
 * by resource path as sprites. The rasterizer test instead builds a small probe scene from single
 * quads and reads pixels of the rendered square. xUnit creates a new instance, and so a new world,
 * for each test case and disposes it afterwards.
 */
using System.Numerics;
using Hopspire.Content.Art;
using Hopspire.Content.Art.Avatars;
using Hopspire.Content.Art.Portraits;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Tests.Art;

public sealed class PortraitTests : IDisposable
{
    private readonly World _world = new(new HeadlessPlatformServices(Path.GetTempPath()));

    public PortraitTests() => ArtContent.Register(_world.Resources);

    [Fact]
    public void Every_avatar_gets_its_own_portrait_with_the_model_drawn_over_the_sticker()
    {
        var seen = new HashSet<string>();
        var size = AvatarPortraits.Size;
        for (var i = 0; i < AvatarModels.Count; i++)
        {
            var sprite = _world.Resources.Load<Sprite>(AvatarPortraits.Path(i));
            Assert.NotNull(sprite);
            var pixels = ((Texture2D)sprite.Texture).Pixels;
            Assert.Equal(size * size, pixels.Length);

            // The corner outside the round sticker is clear; the middle of it shows shaded model colours, not one flat fill.
            Assert.Equal(0, pixels[0].A);
            var middle = new HashSet<Color32>();
            for (var y = size / 3; y < size * 2 / 3; y += 4)
            {
                for (var x = size / 3; x < size * 2 / 3; x += 4)
                {
                    // Pixels are stored row by row. The sampled middle third must be opaque
                    // throughout, with no gap between model and sticker.
                    var p = pixels[(y * size) + x];
                    Assert.Equal(255, p.A);
                    middle.Add(p);
                }
            }

            Assert.True(middle.Count > 40, $"portrait {i} shows {middle.Count} colours in its middle");
            // The hash stands for the whole image. As a hex string it compares by value, which a
            // byte array in a set would not, and Add returns false when two portraits are
            // identical.
            Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan())))));
        }
    }

    [Fact]
    public void Surfaces_facing_away_are_skipped_so_an_outline_shell_only_rims_the_silhouette()
    {
        // A quad facing the lens, with a larger navy shell behind it whose normals point back at the lens.
        var root = GameObject.CreateTemplate(_world, "Probe");
        Quad(root, "Face", 1f, 0f, new Color32(250, 200, 60), -1f);
        Quad(root, "Shell", 1.4f, 0.2f, new Color32(43, 47, 85), -1f);
        // This quad is nearest to the lens and would cover the others if it were drawn. Its
        // winding matches theirs, so only its normals mark it as facing away.
        Quad(root, "Hidden", 1.4f, -0.2f, new Color32(255, 0, 0), 1f);

        var pixels = MeshRasterizer.Render(root, 64, Quaternion.Identity, 1f, Vector2.Zero);
        var centre = pixels[(32 * 64) + 32];
        // Column 2 of the middle row lies outside the face but still on the larger shell, so navy
        // must show there.
        var rim = pixels[(32 * 64) + 2];
        Assert.True(centre.R > 150 && centre.B < 120, $"centre {centre}");
        Assert.True(rim.B > rim.R, $"rim {rim}");
        Assert.DoesNotContain(pixels, p => p.R > 200 && p.G < 40 && p.B < 40);
    }

    /// <summary>
    /// Builds a square of side 2 × half at depth z. The normal is passed separately from the fixed
    /// winding, which lets a caller turn the facing without changing the triangles.
    /// </summary>
    private static void Quad(GameObject root, string name, float half, float z, Color32 colour, float normalZ)
    {
        var go = new GameObject(name, root.Transform);
        var n = new Vector3(0f, 0f, normalZ);
        var mesh = new Mesh(name,
            [new(-half, -half, z), new(half, -half, z), new(half, half, z), new(-half, half, z)],
            [n, n, n, n],
            [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY],
            [colour, colour, colour, colour],
            [0, 1, 2, 0, 2, 3]);
        go.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    public void Dispose() => _world.Dispose();
}
