/*
 * Builds avatars with AvatarModels inside a headless World and checks their meshes, proportions,
 * movable parts and mutual differences. MeshChecks gathers the renderers of a built tree and
 * judges their geometry. The thumbnail comparison relies on FrontView, a small software
 * rasteriser: Cell maps model positions to pixels, Edge decides which pixels a triangle covers,
 * and a depth buffer keeps the nearest surface. The tests share nothing but the World field, which
 * Dispose releases.
 */
using System.Numerics;
using Hopspire.Content.Art.Avatars;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Tests.Art;

public sealed class AvatarModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for every test case, so each case gets its own
    /// world.
    /// </summary>
    private readonly World _world = new(new HeadlessPlatformServices(Path.GetTempPath()));

    /// <summary>
    /// Must be static, because MemberData reads it without an instance of the class. It yields 0 to
    /// Count - 1, giving one test case per avatar.
    /// </summary>
    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < AvatarModels.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_avatar_is_a_well_formed_template_within_the_size_budget(int index)
    {
        var root = AvatarModels.Build(_world, index);

        Assert.True(root.IsTemplate);
        Assert.Equal(index.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Name);
        // Summed over the renderers, so the budget applies to the whole avatar and not to each
        // mesh.
        var vertices = 0;
        foreach (var r in MeshChecks.Renderers(root))
        {
            Assert.NotNull(r.SharedMaterial);
            MeshChecks.AssertWellFormed(r.Mesh!);
            vertices += r.Mesh!.Vertices.Length;
        }

        Assert.InRange(vertices, 500, 3000);

        // Body and head: about 1.1 to 1.3 tall, feet on y = -0.5 (the platform top when the pivot is at y = 0.5);
        // only the thin outline reaches below.
        var body = root.Transform.Find("Model/Body")!.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        // These bounds are in the mesh's own space, with no transform applied, whereas TreeBounds
        // below works in the root's space.
        Assert.InRange(body.Min.Y, -0.52f, -0.49f);
        Assert.InRange(body.Size.Y, 1.05f, 1.3f);
        // With ears, tails and hats it still fits its 2.5-wide place on the platform and stays under 1.75.
        var all = MeshChecks.TreeBounds(root);
        Assert.InRange(all.Size.X, 0.6f, 1.3f);
        // With the feet at y = -0.5, a top of 1.25 gives the height limit of 1.75.
        Assert.InRange(all.Max.Y, 0.55f, 1.25f);
        Assert.True(all.Size.Z < 1.2f);
    }

    [Theory]
    [InlineData(AvatarCharacter.Rabbit, AvatarCostume.Plain, "Ear_L Ear_R Tail")]
    [InlineData(AvatarCharacter.Frog, AvatarCostume.Plain, "")]
    [InlineData(AvatarCharacter.Chick, AvatarCostume.Straw, "Tail Tuft Hat")]
    [InlineData(AvatarCharacter.Cat, AvatarCostume.Knit, "Ear_L Ear_R Tail Hat Hat/Pompom")]
    [InlineData(AvatarCharacter.Penguin, AvatarCostume.Knit, "Tail Hat Hat/Pompom")]
    public void Wobbly_parts_are_separate_children_pivoted_where_they_attach(AvatarCharacter character, AvatarCostume costume, string expected)
    {
        // Indices run in groups of three costumes per character: character value 2 with costume
        // value 1 gives 2 * 3 + 1 = 7.
        var root = AvatarModels.Build(_world, ((int)character * 3) + (int)costume);
        var model = root.Transform.Find("Model")!;
        var found = new List<string>();
        // This loop sets the order of the found paths, so the expected strings must follow the
        // order of WobblyParts, with a direct child ahead of one under Hat.
        foreach (var name in AvatarModels.WobblyParts)
        {
            foreach (var path in new[] { name, "Hat/" + name })
            {
                var part = model.Find(path);
                if (part is null)
                {
                    // Absence is no failure here; the final comparison catches both missing and
                    // unexpected parts.
                    continue;
                }

                found.Add(path);
                // The part's mesh starts at its pivot, and the pivot sits on the avatar, not at its centre.
                var bounds = part.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
                // Clamping the origin into the box gives the box point nearest the pivot, or zero
                // if the pivot is inside. A box that starts 0.05 above the pivot gives a length of
                // 0.05 and passes.
                var nearest = Vector3.Clamp(Vector3.Zero, bounds.Min, bounds.Max);
                Assert.True(nearest.Length() < 0.12f, $"{path} hangs {nearest.Length():0.00} away from its pivot");
                // Parts under Hat are exempt, since their LocalPosition is measured from the hat
                // and not from the body.
                Assert.True(part.LocalPosition.Length() > 0.1f || path.Contains('/'), $"{path} pivots at the body centre");
            }
        }

        Assert.Equal(expected, string.Join(' ', found));
    }

    [Fact]
    public void The_27_avatars_differ_at_thumbnail_size()
    {
        var thumbnails = new List<Vector3?[]>();
        for (var i = 0; i < AvatarModels.Count; i++)
        {
            thumbnails.Add(FrontView(AvatarModels.Build(_world, i)));
        }

        for (var i = 0; i < thumbnails.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never an avatar with itself.
            for (var j = i + 1; j < thumbnails.Count; j++)
            {
                var differing = 0;
                for (var k = 0; k < thumbnails[i].Length; k++)
                {
                    var (a, b) = (thumbnails[i][k], thumbnails[j][k]);
                    // A pixel differs when just one picture covers it, or when both do and the
                    // colours lie over 60 apart. A shift of 40 in all three channels is about 69
                    // and counts; 30 is about 52 and does not.
                    differing += a.HasValue != b.HasValue || (a.HasValue && Vector3.Distance(a.Value, b!.Value) > 60f) ? 1 : 0;
                }

                Assert.True(differing >= 24, $"avatars {i} and {j} differ in only {differing} of {thumbnails[i].Length} pixels");
            }
        }
    }

    [Fact]
    public void Building_is_deterministic_and_rejects_unknown_indices()
    {
        var a = MeshChecks.Renderers(AvatarModels.Build(_world, 25)).Select(r => r.Mesh!).ToList();
        var b = MeshChecks.Renderers(AvatarModels.Build(_world, 25)).Select(r => r.Mesh!).ToList();
        Assert.Equal(a.Count, b.Count);
        for (var i = 0; i < a.Count; i++)
        {
            // Compared exactly, without tolerance, and paired by position, so renderer order must
            // also repeat between builds.
            Assert.Equal(a[i].Vertices, b[i].Vertices);
            Assert.Equal(a[i].Colors, b[i].Colors);
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => AvatarModels.Build(_world, -1));
        // The literal 27 is one past the last index, so this line has to change when an avatar is
        // added.
        Assert.Throws<ArgumentOutOfRangeException>(() => AvatarModels.Build(_world, 27));
    }

    // The avatar seen from the front as a 24 × 24 picture of x −0.8 … 0.8, y −0.6 … 1.3: per pixel the colour of the
    // nearest surface facing the camera, or nothing.
    private static Vector3?[] FrontView(GameObject root)
    {
        const int n = 24;
        var colour = new Vector3?[n * n];
        var depth = new float[n * n];
        // Smaller z is nearer to the camera, so starting at the maximum lets the first surface on
        // a pixel win.
        Array.Fill(depth, float.MaxValue);
        foreach (var r in MeshChecks.Renderers(root))
        {
            var m = r.Transform.LocalToWorldMatrix;
            var mesh = r.Mesh!;
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = Vector3.Transform(mesh.Vertices[mesh.Indices[t]], m);
                var b = Vector3.Transform(mesh.Vertices[mesh.Indices[t + 1]], m);
                var c = Vector3.Transform(mesh.Vertices[mesh.Indices[t + 2]], m);
                // The camera looks along +Z, so a front face has a negative Z here. Skipping zero
                // also drops edge-on triangles, whose area would be a zero divisor below.
                if (Vector3.Cross(b - a, c - a).Z >= 0f)
                {
                    continue;
                }

                var col = mesh.Colors[mesh.Indices[t]];
                var rgb = new Vector3(col.R, col.G, col.B);
                var pa = Cell(a, n);
                var pb = Cell(b, n);
                var pc = Cell(c, n);
                // Negative for the triangles that remain. Dividing by it turns the edge values of
                // inside points positive.
                var area = Edge(pa, pb, pc);
                // Clipping the bounding box to the picture keeps the array indices below in range.
                var min = Vector2.Max(Vector2.Min(pa, Vector2.Min(pb, pc)), Vector2.Zero);
                var max = Vector2.Min(Vector2.Max(pa, Vector2.Max(pb, pc)), new Vector2(n - 1));
                for (var y = (int)min.Y; y <= (int)max.Y; y++)
                {
                    for (var x = (int)min.X; x <= (int)max.X; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        // Each weight is the share of the area opposite its corner; the three sum
                        // to 1, and a negative one means the pixel centre lies outside.
                        var wa = Edge(pb, pc, p) / area;
                        var wb = Edge(pc, pa, p) / area;
                        var wc = 1f - wa - wb;
                        var z = (wa * a.Z) + (wb * b.Z) + (wc * c.Z);
                        if (wa >= 0f && wb >= 0f && wc >= 0f && z < depth[(y * n) + x])
                        {
                            depth[(y * n) + x] = z;
                            colour[(y * n) + x] = rgb;
                        }
                    }
                }
            }
        }

        return colour;
    }

    /// <summary>
    /// Maps x = 0 to column 12 and y = -0.6 to row 0, so rows count upwards from the bottom.
    /// </summary>
    private static Vector2 Cell(Vector3 p, int n) => new((p.X + 0.8f) / 1.6f * n, (p.Y + 0.6f) / 1.9f * n);

    /// <summary>
    /// Twice the signed area of triangle a, b, p, positive when p is left of a to b: (0,0), (2,0),
    /// (0,1) gives 2.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    public void Dispose() => _world.Dispose();
}
