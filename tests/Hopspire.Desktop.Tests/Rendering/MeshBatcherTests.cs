/*
 * Checks how MeshBatcher merges meshes into shared vertex and index arrays, and how GpuResources
 * measures the turning of normals within triangles. The batching test builds a small world, ticks
 * it once, batches its renderers and recomputes each merged position and normal by hand.
 * AssertNear absorbs float rounding in those comparisons.
 */
using System.Numerics;
using Hopspire.Desktop.Rendering;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Desktop.Tests.Rendering;

public sealed class MeshBatcherTests
{
    [Fact]
    public void Alike_meshes_join_one_batch_placed_in_the_world_and_the_rest_are_drawn_alone()
    {
        using var world = new World(new HeadlessPlatformServices(Path.GetTempPath()));
        world.Scenes.Register("Test", _ => { });
        var texture = new Texture2D("t", 2, 2);
        var shared = new Material("shared") { MainTexture = texture };
        var items = new List<GpuRenderer.DrawItem>();
        // The item holds the renderer itself, so callers may still swap its mesh or colour
        // afterwards, as long as they do it before Build.
        MeshRenderer Add(Material material, Vector3 position, Quaternion rotation, Vector3 scale)
        {
            var renderer = new GameObject(world, "m" + items.Count).AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Cube();
            renderer.SharedMaterial = material;
            renderer.Transform.Position = position;
            renderer.Transform.Rotation = rotation;
            renderer.Transform.LocalScale = scale;
            items.Add(new GpuRenderer.DrawItem(items.Count, items.Count, renderer));
            return renderer;
        }

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var first = Add(shared, new Vector3(1, 2, 3), Quaternion.Identity, Vector3.One);
        Add(shared.Clone("red"), Vector3.Zero, Quaternion.Identity, Vector3.One).SharedMaterial!.Color = new Color(1, 0, 0);
        var second = Add(shared.Clone("copy"), new Vector3(-5, 0, 0), turned, new Vector3(2, 1, 1));
        // Replaces the cube, so the expected batch holds two different meshes: an equal material
        // is enough, even when it is a clone.
        second.Mesh = Primitives.Sphere(12, 8);
        Add(new Material("scrolled") { MainTexture = texture, MainTextureOffset = new Vector2(0.5f, 0) }, Vector3.Zero, Quaternion.Identity, Vector3.One);
        Add(shared, Vector3.Zero, Quaternion.Identity, Vector3.One).Mesh = Primitives.Sphere(80, 64);
        world.Tick(1.0 / 60.0);

        var batcher = new MeshBatcher();
        // The expected numbers below follow the order of items; -1 means the item is in no batch.
        batcher.Build(items, _ => false);

        // The two alike cubes draw as one; the red one, the scrolled one and the sphere of over 4,096 vertices alone.
        Assert.Equal([0, -1, 0, -1, -1], Enumerable.Range(0, items.Count).Select(batcher.BatchOf));
        var batch = batcher[0];
        var cube = first.Mesh!;
        var sphere = second.Mesh;
        Assert.Equal(cube.Vertices.Length + sphere.Vertices.Length, batch.VertexCount);
        Assert.Equal(cube.Indices.Length + sphere.Indices.Length, batch.IndexCount);

        var vertices = batcher.Vertices.AsSpan(batch.FirstVertex, batch.VertexCount);
        var indices = batcher.Indices.AsSpan(batch.FirstIndex, batch.IndexCount);
        Assert.Equal(cube.Indices, indices[..cube.Indices.Length].ToArray());
        // Indices count from the start of the batch, so the second mesh's are raised by the vertex
        // count of the first.
        Assert.Equal(sphere.Indices.Select(i => i + cube.Vertices.Length), indices[cube.Indices.Length..].ToArray());
        for (var i = 0; i < cube.Vertices.Length; i++)
        {
            AssertNear(cube.Vertices[i] + new Vector3(1, 2, 3), vertices[i].Position);
        }

        for (var i = 0; i < sphere.Vertices.Length; i++)
        {
            var v = vertices[cube.Vertices.Length + i];
            var local = sphere.Vertices[i];
            // The order is scale, turn, then move: local (1, 0, 0) becomes (2, 0, 0), then (0, 0,
            // -2), and ends at (-5, 0, -2).
            AssertNear(Vector3.Transform(local * new Vector3(2, 1, 1), turned) + new Vector3(-5, 0, 0), v.Position);

            // The stretched sphere faces along the unit sphere's normal divided by the stretch, then turned.
            var facing = Vector3.Normalize(Vector3.Transform(Vector3.Normalize(sphere.Normals[i]) / new Vector3(2, 1, 1), turned));
            // Both sides have unit length, so only the direction is compared. Dividing by the
            // stretch matters: a normal along (1, 1, 0) leans to (0.5, 1, 0) before the turn.
            AssertNear(facing, Vector3.Normalize(new Vector3(v.Normal.X, v.Normal.Y, v.Normal.Z)));
        }
    }

    [Theory]
    [InlineData("cube", 0f)]
    [InlineData("coarse sphere", 1f)]
    [InlineData("fine sphere", 0f)]
    public void Per_pixel_lighting_is_kept_for_surfaces_that_turn_sharply_within_triangles(string shape, float share)
    {
        var mesh = shape switch
        {
            "cube" => Primitives.Cube(),
            "coarse sphere" => Primitives.Sphere(12, 8),
            _ => Primitives.Sphere(96, 64),
        };

        // Compared to two decimals. The two spheres differ only in how finely they are divided: 12
        // by 8 gives a share of 1, 96 by 64 a share of 0.
        Assert.Equal(share, GpuResources.SharpTurnShare(mesh), 2);
    }

    /// <summary>
    /// Converts the framework's vector type, used in the batch's vertices, to the numeric one the
    /// expected values use.
    /// </summary>
    private static void AssertNear(Vector3 expected, Microsoft.Xna.Framework.Vector3 actual) =>
        AssertNear(expected, new Vector3(actual.X, actual.Y, actual.Z));

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
