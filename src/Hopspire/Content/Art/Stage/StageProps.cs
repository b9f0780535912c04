using System.Numerics;
using Hopspire.Content.Art.Meshes;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Content.Art.Stage;

/// <summary>
/// Visual templates of the things that stand on or around the tower. Each builder returns a dormant template tree with
/// renderers only; behaviours, colliders and animations are added by whoever assembles the gameplay templates.
/// </summary>
public static class StageProps
{
    /// <summary>Width of a start-platform tile; its renderer bounds span exactly this along x.</summary>
    public const float StartTileWidth = 2.5f;

    private const float OutlineWidth = 0.016f;

    /// <summary>One tile of the start platform: a slab whose top is at y = 0, centred on x = 0.</summary>
    public static GameObject StartTile(World world, Texture? floorTexture)
    {
        var root = GameObject.CreateTemplate(world, "StartTile");
        var size = new Vector3(StartTileWidth, 0.9f, 3.2f);
        var slab = new GameObject("Slab", root.Transform);
        var renderer = slab.AddComponent<MeshRenderer>();
        renderer.Mesh = FloorParts.Mesh("Stage/StartTile", size, new Vector3(0f, -1f, 0f), FloorAtlas.FaceBand);
        renderer.SharedMaterial = world.GetOrCreate<ArtMaterials>().Floor(floorTexture);
        return root;
    }

    /// <summary>
    /// A chunky gold coin facing −z with a raised rim and a star on both faces, under a child "Model" that can spin
    /// about y. About 0.9 across.
    /// </summary>
    public static GameObject Coin(World world)
    {
        var root = GameObject.CreateTemplate(world, "Coin");
        var b = new MeshBuilder { Color = Rgb.Hex("#FFC53A") };
        var faceUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        using (b.Place(Vector3.Zero, faceUp))
        {
            b.Cylinder(0.44f, 0.16f, 0.05f, 24, 2);
            b.Color = Rgb.Hex("#FFD866");
            for (var side = -1; side <= 1; side += 2)
            {
                using (b.Place(new Vector3(0f, side * 0.075f, 0f), Quaternion.Identity, new Vector3(1f, 0.7f, 1f)))
                {
                    b.Torus(0.37f, 0.04f, 24, 6);
                }
            }
        }

        b.OutlineShell(0, OutlineWidth, Rgb.Navy);
        b.Color = Rgb.Hex("#FFF0A6");
        var star = StarOutline(0.23f, 0.1f);
        for (var side = -1; side <= 1; side += 2)
        {
            var first = b.IndexCount;
            using (b.Place(new Vector3(0f, 0f, side * 0.085f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, side < 0 ? 0f : MathF.PI)))
            {
                b.Extrude(star, 0.06f, 0.025f, 20f);
            }

            b.Flatten(first);
        }

        var model = new GameObject("Model", root.Transform);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh("Stage/Coin");
        renderer.SharedMaterial = world.GetOrCreate<ArtMaterials>().Gold;
        return root;
    }

    /// <summary>
    /// The present box, its origin at the bottom centre: "Box" with its ribbon bands and a question mark, "Lid"
    /// pivoted at its underside on top of the box, and "Ribbon" (the bow) under the lid.
    /// </summary>
    public static GameObject PresentBox(World world)
    {
        var material = world.GetOrCreate<ArtMaterials>().VertexLit;
        var paper = Rgb.Hex("#FF7FA8");
        var band = Rgb.Hex("#FFE15C");
        const float boxHeight = 0.7f;
        var root = GameObject.CreateTemplate(world, "PresentBox");

        var box = new MeshBuilder { Color = paper };
        using (box.Place(new Vector3(0f, boxHeight * 0.5f, 0f)))
        {
            box.RoundedBox(new Vector3(0.86f, boxHeight, 0.86f), 0.08f, 2);
            box.Color = band;
            box.RoundedBox(new Vector3(0.2f, boxHeight + 0.01f, 0.875f), 0.04f, 1);
            box.RoundedBox(new Vector3(0.875f, boxHeight + 0.01f, 0.2f), 0.04f, 1);
        }

        box.OutlineShell(0, OutlineWidth, Rgb.Navy);
        QuestionMark(box, new Vector3(-0.25f, 0.38f, -0.44f), Rgb.White);
        QuestionMark(box, new Vector3(0.25f, 0.38f, -0.44f), Rgb.White);
        AddRenderer(new GameObject("Box", root.Transform), box, "Stage/PresentBox/Box", material);

        var lidObject = new GameObject("Lid", root.Transform);
        lidObject.Transform.LocalPosition = new Vector3(0f, boxHeight - 0.02f, 0f);
        var lid = new MeshBuilder { Color = Rgb.Lighten(paper, 0.08f) };
        using (lid.Place(new Vector3(0f, 0.1f, 0f)))
        {
            lid.RoundedBox(new Vector3(0.96f, 0.2f, 0.96f), 0.07f, 2);
            lid.Color = band;
            lid.RoundedBox(new Vector3(0.22f, 0.21f, 0.975f), 0.04f, 1);
            lid.RoundedBox(new Vector3(0.975f, 0.21f, 0.22f), 0.04f, 1);
        }

        lid.OutlineShell(0, OutlineWidth, Rgb.Navy);
        AddRenderer(lidObject, lid, "Stage/PresentBox/Lid", material);

        var ribbonObject = new GameObject("Ribbon", lidObject.Transform);
        ribbonObject.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var bow = new MeshBuilder { Color = band };
        for (var side = -1; side <= 1; side += 2)
        {
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.55f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.25f);
            using (bow.Place(new Vector3(side * 0.13f, 0.12f, 0f), tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), new Vector3(1f, 0.7f, 1.25f)))
            {
                bow.Torus(0.11f, 0.05f, 18, 8);
            }
        }

        using (bow.Place(new Vector3(0f, 0.06f, 0f)))
        {
            bow.Sphere(0.075f, 12, 8);
        }

        bow.OutlineShell(0, OutlineWidth, Rgb.Navy);
        AddRenderer(ribbonObject, bow, "Stage/PresentBox/Ribbon", material);
        return root;
    }

    /// <summary>
    /// The rising wave: translucent layers "Layer_Back", "Layer_Mid", "Layer_Front" (each can bob on its own) with a
    /// bright foam crest. The origin is the danger line; crests stand about 0.6 to 1.4 above it, the water reaches
    /// 40 below, and the layers are 48 wide, so the wave fills any view of the tower.
    /// </summary>
    public static GameObject Wave(World world, StagePalette palette)
    {
        var root = GameObject.CreateTemplate(world, "WaveBody");
        var material = ArtMaterials.Translucent("Art/Wave");
        var deep = Rgb.Darken(palette.WaterDeep, 0.15f);
        WaveLayer(root, "Layer_Back", material, palette, new Vector3(0f, 1.45f, 2.2f), 0.9f, palette.WaterDeep, deep, 225, 0f);
        WaveLayer(root, "Layer_Mid", material, palette, new Vector3(0f, 1.0f, -2.1f), 0.75f, Rgb.Mix(palette.WaterDeep, palette.WaterLight, 0.5f), palette.WaterDeep, 175, 1.7f);
        WaveLayer(root, "Layer_Front", material, palette, new Vector3(0f, 0.5f, -2.9f), 0.6f, palette.WaterLight, Rgb.Mix(palette.WaterLight, palette.WaterDeep, 0.5f), 120, 3.1f);
        return root;
    }

    /// <summary>
    /// The backdrop behind the tower: "Background" holding a wide "Pillar" 60 tall whose backdrop texture repeats
    /// around and up it (scroll its texture offset or turn it to animate).
    /// </summary>
    public static GameObject Backdrop(World world, Texture? backdropTexture, float radius = 6f, float height = 60f)
    {
        var root = GameObject.CreateTemplate(world, StageObjectNames.Background);
        var pillar = new GameObject("Pillar", root.Transform);
        var b = new MeshBuilder();
        var first = b.VertexCount;
        b.Lathe(new Profile().Line(radius, height * 0.5f, radius, -height * 0.5f), 48);
        const int repeatsAround = 6;
        var unit = 2f * MathF.PI * radius / repeatsAround;
        b.MapUvs(first, (p, _, uv) => new Vector2(uv.X * repeatsAround, -p.Y / unit));
        var renderer = pillar.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh("Stage/Backdrop");
        renderer.SharedMaterial = ArtMaterials.Textured("Art/Backdrop", backdropTexture);
        return root;
    }

    /// <summary>
    /// The two curtain panels "Curtain_L" and "Curtain_R", each <paramref name="width"/> by <paramref name="height"/>,
    /// of soft folded velvet with a gold trim, pivoted at the top of their outer edge, so moving or scaling a panel
    /// along x opens it. Closed, they meet at x = 0.
    /// </summary>
    public static GameObject Curtain(World world, float width = 5f, float height = 11f)
    {
        var root = GameObject.CreateTemplate(world, "Curtain");
        var material = new Material("Art/Curtain") { Fog = false };
        for (var side = -1; side <= 1; side += 2)
        {
            var panel = new GameObject(side < 0 ? "Curtain_L" : "Curtain_R", root.Transform);
            panel.Transform.LocalPosition = new Vector3(side * width, height * 0.5f, 0f);
            var b = new MeshBuilder();
            CurtainPanel(b, width, height, side);
            AddRenderer(panel, b, $"Stage/{panel.Name}", material);
        }

        return root;
    }

    private static void CurtainPanel(MeshBuilder b, float width, float height, int side)
    {
        const int columns = 64;
        const int rows = 12;
        const int folds = 7;
        var velvet = Rgb.Hex("#D63F5E");
        var deep = Rgb.Hex("#8E2447");
        var trim = Rgb.Hex("#FFD05C");
        var first = b.VertexCount;
        var hem = new Vector3[columns + 1];
        for (var r = 0; r <= rows; r++)
        {
            var v = r / (float)rows;
            for (var c = 0; c <= columns; c++)
            {
                var u = c / (float)columns;
                var phase = u * folds * 2f * MathF.PI;
                // Folds deepen toward the hem, and the hem swings into gentle scallops between folds.
                var depth = 0.16f + (0.1f * v);
                var z = MathF.Sin(phase) * depth;
                var dz = MathF.Cos(phase) * depth * folds * 2f * MathF.PI / width;
                var y = -v * height;
                if (r == rows)
                {
                    y += 0.18f * MathF.Abs(MathF.Sin(phase * 0.5f));
                }

                // Inner edge: x from the outer pivot toward the middle.
                var x = -side * u * width;
                var slope = -side * dz;
                var normal = Vector3.Normalize(new Vector3(slope, 0f, -1f));
                var shade = 0.5f + (0.5f * MathF.Sin(phase));
                b.Color = Rgb.Mix(deep, velvet, 0.35f + (0.65f * shade));
                b.AddVertex(new Vector3(x, y, z), normal, new Vector2(u, v));
                if (r == rows)
                {
                    hem[c] = new Vector3(x, y + 0.04f, z - 0.03f);
                }
            }
        }

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var a = first + (r * (columns + 1)) + c;
                if (side < 0)
                {
                    b.AddQuad(a, a + 1, a + columns + 2, a + columns + 1);
                }
                else
                {
                    b.AddQuad(a + 1, a, a + columns + 1, a + columns + 2);
                }
            }
        }

        b.Color = trim;
        var radii = new float[columns + 1];
        Array.Fill(radii, 0.07f);
        b.Tube(hem, radii, 8);
        var edge = new Vector3[rows + 1];
        for (var r = 0; r <= rows; r++)
        {
            edge[r] = new Vector3(-side * (width - 0.06f), -r * height / rows, -0.12f);
        }

        var edgeRadii = new float[rows + 1];
        Array.Fill(edgeRadii, 0.06f);
        b.Tube(edge, edgeRadii, 8);
    }

    private static void WaveLayer(GameObject root, string name, Material material, StagePalette palette, Vector3 at, float amplitude, Color32 top, Color32 deep, byte alpha, float phase)
    {
        const int columns = 60;
        const float width = 48f;
        const float depth = 40f;
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = at;
        var b = new MeshBuilder();
        // Rows below the crest: foam, foam edge, then water fading deeper.
        ReadOnlySpan<float> drops = [0f, 0.09f, 0.24f, 1.4f, 5f, depth];
        for (var r = 0; r < drops.Length; r++)
        {
            for (var c = 0; c <= columns; c++)
            {
                var x = (c / (float)columns * width) - (width * 0.5f);
                var y = (Crest(x, phase) * amplitude) - drops[r];
                b.Color = r switch
                {
                    0 or 1 => Rgb.WithAlpha(palette.Foam, 250),
                    2 => Rgb.WithAlpha(Rgb.Mix(palette.Foam, top, 0.6f), alpha),
                    3 => Rgb.WithAlpha(top, alpha),
                    4 => Rgb.WithAlpha(Rgb.Mix(top, deep, 0.6f), (byte)Math.Min(255, alpha + 15)),
                    _ => Rgb.WithAlpha(deep, (byte)Math.Min(255, alpha + 30)),
                };
                b.AddVertex(new Vector3(x, y, 0f), -Vector3.UnitZ, new Vector2(c / (float)columns, r / (float)(drops.Length - 1)));
            }
        }

        for (var r = 0; r + 1 < drops.Length; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var a = (r * (columns + 1)) + c;
                b.AddQuad(a, a + 1, a + columns + 2, a + columns + 1);
            }
        }

        // A few foam bubbles riding under the crest.
        b.Color = Rgb.WithAlpha(palette.Foam, 220);
        for (var i = 0; i < 14; i++)
        {
            var h = ValueNoise.Hash((uint)i, (uint)name.Length, 77u);
            var x = ((h % 1000) / 1000f * width * 0.8f) - (width * 0.4f);
            using (b.Place(new Vector3(x, (Crest(x, phase) * amplitude) - 0.45f - ((h >> 12) % 5 * 0.12f), -0.01f)))
            {
                b.Panel(0.14f + ((h >> 20) % 3 * 0.05f), 0.14f + ((h >> 20) % 3 * 0.05f), 0.1f, 0f, 3);
            }
        }

        AddRenderer(go, b, $"Stage/Wave/{name}", material);
    }

    // Two swells of different lengths, so the crest never looks like a plain sine.
    private static float Crest(float x, float phase) => (MathF.Sin((x * 0.55f) + phase) * 0.55f) + (MathF.Sin((x * 1.3f) + (phase * 2f)) * 0.25f);

    // A "?" drawn as a swept tube with a dot, on the −z face at the given point.
    private static void QuestionMark(MeshBuilder b, Vector3 at, Color32 color)
    {
        b.Color = color;
        Span<Vector3> hook = stackalloc Vector3[9];
        for (var i = 0; i < 7; i++)
        {
            var a = MathF.PI * (1.1f - (i * 1.45f / 6f));
            hook[i] = at + new Vector3(MathF.Cos(a) * 0.07f, 0.1f + (MathF.Sin(a) * 0.07f), 0f);
        }

        hook[7] = at + new Vector3(0.0f, 0.02f, 0f);
        hook[8] = at + new Vector3(0.0f, -0.02f, 0f);
        Span<float> radii = [0.022f, 0.022f, 0.022f, 0.022f, 0.022f, 0.022f, 0.022f, 0.022f, 0.022f];
        b.Tube(hook, radii, 8);
        using (b.Place(at + new Vector3(0f, -0.09f, 0f)))
        {
            b.Sphere(0.027f, 8, 6);
        }
    }

    private static Vector2[] StarOutline(float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            pts[i] = (i % 2 == 0 ? outer : inner) * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return pts;
    }

    private static void AddRenderer(GameObject go, MeshBuilder b, string meshName, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh(meshName);
        renderer.SharedMaterial = material;
    }
}
