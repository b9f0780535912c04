/*
 * Builds shapes with MeshBuilder, turns them into meshes with ToMesh and checks the resulting
 * vertices, normals, colours, texture coordinates and indices. Primitive translates a readable
 * shape name into a filled builder, which the convex theory and the star test use; the other tests
 * fill their own builders. MeshChecks.AssertWellFormed supplies the common geometry rules, and
 * each test then adds what is particular to its operation. No state is shared between tests.
 */
using System.Numerics;
using Hopspire.Content.Art.Meshes;
using Hopspire.Content.Art.Paint;
using Hopspire.Content.Art.Stage;

namespace Hopspire.Tests.Art;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// The names must match the InlineData rows below; an unknown one throws, so a mistyped row
    /// fails instead of testing an empty builder.
    /// </summary>
    private static MeshBuilder Primitive(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box":
                // Zero rounding is an edge case: the corners must not leave zero-area triangles,
                // which AssertWellFormed rejects.
                b.RoundedBox(new Vector3(2f, 1f, 1.5f), 0f);
                break;
            case "rounded box":
                b.RoundedBox(new Vector3(3f, 0.8f, 2f), 0.2f, 3);
                break;
            case "box rounded to a ball":
                // A rounding of 0.5 is half the side of the unit cube, so the flat faces shrink to
                // nothing and must not leave degenerate triangles behind.
                b.RoundedBox(new Vector3(1f), 0.5f, 3);
                break;
            case "sphere":
                b.Sphere(0.5f, 12, 8);
                break;
            case "ellipsoid":
                b.Ellipsoid(new Vector3(0.4f, 0.2f, 0.7f), 12, 8);
                break;
            case "capsule":
                b.Capsule(0.2f, 1f);
                break;
            case "cylinder":
                b.Cylinder(0.5f, 0.3f, 0.08f);
                break;
            case "sharp cylinder":
                b.Cylinder(0.5f, 0.3f);
                break;
            case "frustum":
                b.Cone(0.5f, 0.2f, 0.6f, 0.05f);
                break;
            case "cone with a rounded tip":
                b.Cone(0.3f, 0f, 0.8f, 0.05f);
                break;
            case "slab panel":
                b.Panel(2f, 1f, 0.2f, 0.3f);
                break;
            case "bevelled star":
                // Ten points alternate between tips and notches, clockwise with y up. The outline
                // is concave, so the star stays out of the convex theory and has its own test.
                b.Extrude([new(0f, 1f), new(0.3f, 0.3f), new(1f, 0.2f), new(0.45f, -0.25f), new(0.6f, -1f), new(0f, -0.5f), new(-0.6f, -1f), new(-0.45f, -0.25f), new(-1f, 0.2f), new(-0.3f, 0.3f)], 0.3f, 0.08f);
                break;
            case "mirrored sphere":
                // A scale of -1 on one axis reverses the winding of triangles, so this case fails
                // unless the builder turns them back. The sphere must be added inside the using
                // block to be placed.
                using (b.Place(new Vector3(1f, 0f, 0f), Quaternion.Identity, new Vector3(-1f, 1f, 1f)))
                {
                    b.Sphere(0.5f, 12, 8);
                }

                break;
            default:
                throw new ArgumentException(shape);
        }

        return b;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("rounded box")]
    [InlineData("box rounded to a ball")]
    [InlineData("sphere")]
    [InlineData("ellipsoid")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("sharp cylinder")]
    [InlineData("frustum")]
    [InlineData("cone with a rounded tip")]
    [InlineData("slab panel")]
    [InlineData("mirrored sphere")]
    public void Closed_convex_primitives_are_front_facing_with_outward_unit_normals(string shape)
    {
        var mesh = Primitive(shape).ToMesh(shape);
        MeshChecks.AssertWellFormed(mesh);
        // Measures from the mean of the vertices, which is only a valid test of "outward" for
        // convex shapes.
        MeshChecks.AssertNormalsPointOutward(mesh);
    }

    [Fact]
    public void A_star_extrusion_is_front_facing_and_its_caps_face_front_and_back()
    {
        var mesh = Primitive("bevelled star").ToMesh("star");
        MeshChecks.AssertWellFormed(mesh);
        // Exact equality requires truly flat caps; the slanted normals of a bevel would not match.
        Assert.Contains(mesh.Normals, n => n == -Vector3.UnitZ);
        Assert.Contains(mesh.Normals, n => n == Vector3.UnitZ);
    }

    [Fact]
    public void A_torus_and_a_tube_have_normals_pointing_away_from_their_core()
    {
        var torus = new MeshBuilder();
        torus.Torus(1f, 0.25f, 16, 8);
        var mesh = torus.ToMesh("torus");
        MeshChecks.AssertWellFormed(mesh);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var p = mesh.Vertices[i];
            // The nearest point on the core circle of radius 1: drop y, then normalise. For p =
            // (1.25, 0, 0) it is (1, 0, 0), so the normal must lean towards +X. No vertex comes
            // closer to the axis than 0.75, so the length is never zero.
            var core = Vector3.Normalize(new Vector3(p.X, 0f, p.Z));
            Assert.True(Vector3.Dot(mesh.Normals[i], p - core) > 0f);
        }

        var tube = new MeshBuilder();
        Vector3[] path = [new(0f, 0f, 0f), new(0.3f, 0.2f, 0f), new(0.5f, 0.6f, 0.1f), new(0.4f, 1f, 0.2f)];
        // One radius per path point, thinning from 0.1 to 0.06 along a bent path.
        tube.Tube(path, [0.1f, 0.1f, 0.08f, 0.06f]);
        MeshChecks.AssertWellFormed(tube.ToMesh("tube"));
    }

    [Fact]
    public void An_outline_shell_wraps_the_part_inside_out_and_leaves_later_details_alone()
    {
        var b = new MeshBuilder { Color = Rgb.White };
        b.Sphere(0.5f, 12, 8);
        // The position of this call matters: the shell must wrap the white sphere already present
        // and leave out the red one added afterwards.
        b.OutlineShell(0, 0.05f, Rgb.Navy);
        b.Color = Rgb.Hex("#FF0000");
        b.Sphere(0.1f, 8, 4);
        var mesh = b.ToMesh("outlined");

        MeshChecks.AssertWellFormed(mesh);
        var shell = 0;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            // Colour serves as the tag that tells shell vertices from those of the two spheres.
            if (mesh.Colors[i] != Rgb.Navy)
            {
                continue;
            }

            shell++;
            // The sphere is centred on the origin, so a vertex's length is its radius: 0.5 plus
            // the 0.05 thickness gives 0.55.
            Assert.InRange(mesh.Vertices[i].Length(), 0.549f, 0.551f);
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) < 0f, "the shell faces inward");
        }

        // One shell vertex per white vertex. A shell that also wrapped the red sphere would raise
        // the count.
        Assert.Equal(mesh.Colors.Count(c => c == Rgb.White), shell);
    }

    [Fact]
    public void Appending_places_another_builder_keeping_its_colours_and_front_faces()
    {
        var part = new MeshBuilder { Color = Rgb.Navy };
        part.Sphere(0.2f, 8, 6);
        var whole = new MeshBuilder();
        whole.RoundedBox(Vector3.One, 0.1f);
        // Moves the part to x = 3 and mirrors it, so Append has to correct the winding as well as
        // transform positions.
        using (whole.Place(new Vector3(3f, 0f, 0f), Quaternion.Identity, new Vector3(-1f, 1f, 1f)))
        {
            whole.Append(part);
        }

        var mesh = whole.ToMesh("merged");
        MeshChecks.AssertWellFormed(mesh);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            if (mesh.Colors[i] == Rgb.Navy)
            {
                // Mirroring keeps distances, so the part's vertices still lie 0.2 from their new
                // centre.
                Assert.InRange(Vector3.Distance(mesh.Vertices[i], new Vector3(3f, 0f, 0f)), 0.199f, 0.201f);
            }
        }

        // Equal counts show that no vertex of the part was lost or recoloured, and that the box
        // did not take over its colour.
        Assert.Equal(part.ToMesh("part").Vertices.Length, mesh.Colors.Count(c => c == Rgb.Navy));
    }

    [Fact]
    public void Flattening_gives_each_triangle_its_face_normal()
    {
        var b = new MeshBuilder();
        b.Sphere(1f, 8, 4);
        b.Flatten(0);
        var mesh = b.ToMesh("faceted");
        MeshChecks.AssertWellFormed(mesh);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            // The cross product follows the winding, so the comparison below checks the normal's
            // direction as well as its tilt.
            var face = Vector3.Normalize(Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a));
            Assert.True(Vector3.Distance(face, mesh.Normals[mesh.Indices[t]]) < 1e-4f);
        }
    }

    [Fact]
    public void Slab_faces_tile_in_world_units_and_stay_in_one_atlas_band()
    {
        var size = new Vector3(5.5f, 0.75f, 2.6f);
        var b = new MeshBuilder();
        // SlabUv is given the same size as the box, since the texture coordinates have to match
        // its real dimensions.
        b.RoundedBox(size, 0.16f, 2, 1f, FloorAtlas.SlabUv(size, FloorAtlas.FaceBand, FloorAtlas.TopBand));
        var mesh = b.ToMesh("slab");
        MeshChecks.AssertWellFormed(mesh);

        var face = FloorAtlas.FaceBand;
        var top = FloorAtlas.TopBand;
        // The extremes start reversed, so if no vertex counts as front the difference is hugely
        // negative and the last assertion fails.
        float minU = float.MaxValue, maxU = float.MinValue;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            // A triangle whose corners lie in different bands would smear the whole atlas across it.
            var inFace = 0;
            var inTop = 0;
            for (var k = 0; k < 3; k++)
            {
                var uv = mesh.Uvs[mesh.Indices[t + k]];
                // A band is a range of v, with its lower end in X and its upper end in Y, both
                // inclusive.
                inFace += uv.Y >= face.X && uv.Y <= face.Y ? 1 : 0;
                inTop += uv.Y >= top.X && uv.Y <= top.Y ? 1 : 0;
                // Only vertices facing mostly towards -Z, the front, are measured, because the
                // expected u span is derived from the slab's width.
                if (mesh.Normals[mesh.Indices[t + k]].Z < -0.7f)
                {
                    minU = MathF.Min(minU, uv.X);
                    maxU = MathF.Max(maxU, uv.X);
                }
            }

            // Two corners in one band and one in the other gives 2 and 1, which fails.
            Assert.True(inFace == 3 || inTop == 3, $"triangle {t / 3} spans two bands");
        }

        // The front must span its width divided by the units per repeat, to three decimals; 5.5
        // wide at 2 units per repeat would be 2.75.
        Assert.Equal(size.X / FloorAtlas.UnitsPerRepeat, maxU - minU, 3);
    }

    [Fact]
    public void Vertices_no_triangle_uses_are_dropped()
    {
        var plain = new MeshBuilder();
        plain.Sphere(0.5f, 8, 6);
        var b = new MeshBuilder();
        // Added ahead of the sphere, so the sphere's indices start after it. Dropping it means
        // every later index must be renumbered.
        b.AddVertex(new Vector3(9f), Vector3.UnitY, Vector2.Zero);
        b.Sphere(0.5f, 8, 6);
        var mesh = b.ToMesh("a");
        // The same sphere built alone gives the expected count, so the test does not depend on how
        // many vertices a sphere has.
        Assert.Equal(plain.ToMesh("plain").Vertices.Length, mesh.Vertices.Length);
        Assert.DoesNotContain(mesh.Vertices, p => p == new Vector3(9f));
    }
}
