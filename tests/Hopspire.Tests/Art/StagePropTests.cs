/*
 * Builds the stage's props and floor pieces in a headless world and checks their geometry, without
 * rendering. The checks read mesh bounds, pivots, child names, vertex colours and materials, which
 * are what placement and animation depend on. Props are made by name through one helper, while the
 * curtain and floor tests call the builders directly to control sizes and sides. MeshChecks
 * collects the renderers below a prop, joins their bounds and tests that meshes are well formed.
 */
using System.Numerics;
using Hopspire.Content.Art.Stage;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Tests.Art;

public sealed class StagePropTests : IDisposable
{
    private readonly World _world = new(new HeadlessPlatformServices(Path.GetTempPath()));

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes names and this maps them to
    /// builders. Each call builds the prop again in the test's world, and an unknown name throws
    /// instead of skipping a case.
    /// </summary>
    private GameObject Prop(string name) => name switch
    {
        "start tile" => StageProps.StartTile(_world, StageTextures.Floor(1)),
        "coin" => StageProps.Coin(_world),
        "present box" => StageProps.PresentBox(_world),
        "wave" => StageProps.Wave(_world, StagePalette.For(3)),
        "backdrop" => StageProps.Backdrop(_world, StageTextures.Backdrop(2)),
        "curtain" => StageProps.Curtain(_world),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("start tile")]
    [InlineData("coin")]
    [InlineData("present box")]
    [InlineData("wave")]
    [InlineData("backdrop")]
    [InlineData("curtain")]
    public void Props_are_templates_of_well_formed_meshes(string name)
    {
        var prop = Prop(name);
        Assert.True(prop.IsTemplate);
        Assert.NotEmpty(MeshChecks.Renderers(prop));
        foreach (var r in MeshChecks.Renderers(prop))
        {
            Assert.NotNull(r.SharedMaterial);
            MeshChecks.AssertWellFormed(r.Mesh!);
        }
    }

    [Fact]
    public void Start_tiles_are_as_wide_as_an_avatar_place_with_their_top_at_zero()
    {
        var bounds = MeshChecks.TreeBounds(Prop("start tile"));
        // Width, top and centre together fix the tile: it spans half its width to either side of x
        // = 0 and hangs below y = 0, so whatever stands on it can be placed at height zero.
        Assert.Equal(StageProps.StartTileWidth, bounds.Size.X, 4);
        Assert.Equal(0f, bounds.Max.Y, 4);
        Assert.Equal(0f, bounds.Center.X, 4);
    }

    [Fact]
    public void The_present_box_opens_in_parts_standing_on_its_origin()
    {
        var box = Prop("present box");
        // The parts are looked up by child name, so renaming Box, Lid or Ribbon breaks this test.
        // The ribbon must be a child of the lid to move with it.
        var body = box.Transform.Find("Box")!;
        var lid = box.Transform.Find("Lid")!;
        Assert.NotNull(box.Transform.Find("Lid/Ribbon"));
        var bodyBounds = body.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        Assert.InRange(bodyBounds.Min.Y, -0.03f, 0f);
        // The lid's pivot is its underside, resting on the box top.
        Assert.InRange(lid.LocalPosition.Y, bodyBounds.Max.Y - 0.05f, bodyBounds.Max.Y);
        Assert.InRange(lid.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Min.Y, -0.03f, 0.01f);
    }

    [Fact]
    public void The_coin_faces_the_camera_so_it_reads_while_spinning_about_y()
    {
        var coin = Prop("coin");
        var bounds = coin.Transform.Find("Model")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        Assert.InRange(bounds.Size.X, 0.85f, 1f);
        Assert.InRange(bounds.Size.Y, 0.85f, 1f);
        // Wide in X and Y but thin in Z means that the round face looks along Z. A turn about Y
        // then shows face and edge in turn.
        Assert.True(bounds.Size.Z < 0.3f);
    }

    [Fact]
    public void The_wave_is_translucent_and_fills_the_view_below_its_crest()
    {
        var wave = Prop("wave");
        Assert.Equal(3, wave.Transform.ChildCount);
        foreach (var r in MeshChecks.Renderers(wave))
        {
            Assert.Equal(BlendMode.Transparent, r.SharedMaterial!.Blend);
            // A transparent blend mode has no visible effect with opaque colours, so at least one
            // vertex of each mesh must have an alpha below 255.
            Assert.Contains(r.Mesh!.Colors, c => c.A < 255);
        }

        var bounds = MeshChecks.TreeBounds(wave);
        Assert.True(bounds.Size.X >= 40f);
        Assert.True(bounds.Min.Y <= -30f);
        // The crest rises 1 to 3 above the origin while the body reaches at least 30 below it, so
        // the wave is positioned by its crest.
        Assert.InRange(bounds.Max.Y, 1f, 3f);
    }

    [Fact]
    public void Curtain_panels_cover_their_halves_and_meet_in_the_middle()
    {
        const float width = 5f;
        var curtain = StageProps.Curtain(_world, width, 11f);
        var left = MeshChecks.TreeBounds(curtain.Transform.Find("Curtain_L")!.GameObject);
        var right = MeshChecks.TreeBounds(curtain.Transform.Find("Curtain_R")!.GameObject);
        // The bounds are in the panel's own space, and LocalMatrix carries them into the
        // curtain's. Moving only the two extreme corners is enough as long as a panel is not
        // rotated or mirrored.
        var l = Bounds.FromMinMax(Vector3.Transform(left.Min, curtain.Transform.Find("Curtain_L")!.LocalMatrix), Vector3.Transform(left.Max, curtain.Transform.Find("Curtain_L")!.LocalMatrix));
        var r = Bounds.FromMinMax(Vector3.Transform(right.Min, curtain.Transform.Find("Curtain_R")!.LocalMatrix), Vector3.Transform(right.Max, curtain.Transform.Find("Curtain_R")!.LocalMatrix));
        Assert.InRange(l.Min.X, -width - 0.1f, -width + 0.1f);
        // The width of 5 is that of one half, so the curtain runs from -5 to 5. Each inner edge
        // may pass the middle by 0.1 or stop 0.05 short of it.
        Assert.InRange(l.Max.X, -0.05f, 0.1f);
        Assert.InRange(r.Min.X, -0.1f, 0.05f);
        Assert.InRange(r.Max.X, width - 0.1f, width + 0.1f);
        Assert.True(l.Size.Y > 10.5f);
    }

    [Fact]
    public void Floor_pieces_reach_out_from_their_pivots_and_share_the_stage_material()
    {
        var texture = StageTextures.Floor(4);
        var floor = GameObject.CreateTemplate(_world, "Floor");
        var slab = FloorParts.Slab(floor.Transform, "Slab", texture);
        var left = FloorParts.HalfSlab(floor.Transform, "Half_L", texture, left: true);
        var flap = FloorParts.Flap(floor.Transform, "Flap", texture, hingeLeft: false);
        var bar = FloorParts.HazardBar(floor.Transform, "Bar", texture);

        // Mesh bounds are relative to the piece's own pivot, so a zero below means that this side
        // lies exactly on the pivot.
        Bounds Of(GameObject go) => go.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        Assert.Equal(0f, Of(slab).Center.X, 4);
        Assert.Equal(0f, Of(left).Min.X, 4);
        Assert.Equal(FloorParts.ColumnWidth * 0.5f, Of(left).Max.X, 4);
        // Hinged on the right, the flap reaches into negative X, with its top at the height of the
        // hinge.
        Assert.Equal(0f, Of(flap).Max.X, 4);
        Assert.Equal(0f, Of(flap).Max.Y, 4);
        foreach (var piece in new[] { slab, left, flap, bar })
        {
            MeshChecks.AssertWellFormed(piece.GetComponent<MeshRenderer>()!.Mesh!);
            Assert.Same(texture, piece.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        }

        // The hazard bar shows only the striped band of the atlas, top included.
        Assert.All(bar.GetComponent<MeshRenderer>()!.Mesh!.Uvs, uv => Assert.InRange(uv.Y, FloorAtlas.HazardBand.X, FloorAtlas.HazardBand.Y));
        // Pieces with the same texture must get the same material instance, not merely an equal
        // one.
        Assert.Same(slab.GetComponent<MeshRenderer>()!.SharedMaterial, bar.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    public void Dispose() => _world.Dispose();
}
