/*
 * Paints a stage's floor atlas and its backdrop from a palette, taking variation from hashes of
 * seeds and indices rather than from a random generator. Floor fills three horizontal bands in
 * turn, side, top and hazard, while Backdrop lays block masonry and then puts the theme's
 * ornaments over it. The methods share one Painter and depend on order, since later fills cover
 * earlier ones. Shapes may run over an edge because the painter wraps, but repeated spacings must
 * divide the texture size. Themes are matched by string, and one with no case gets only the common
 * paint.
 */
using System.Numerics;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Stage;

/// <summary>
/// Paints each stage's floor texture (the <see cref="FloorAtlas"/> layout) and backdrop wall texture. Both repeat along
/// u without a seam; the backdrop repeats along v too, since it scrolls up the whole tower.
/// </summary>
public static class StageTextures
{
    /// <summary>
    /// Several motifs write this size out as plain numbers: the sine in Vine, the modulo 256 that
    /// scatters dots and stars, and the 64 and 128 steps of the ornaments. A new size needs those
    /// changed too, or patterns stop meeting at the edges.
    /// </summary>
    public const int BackdropSize = 256;

    /// <summary>
    /// The bands take neighbouring seeds, so shapes with the same index don't share a hash input.
    /// Wrap on the painter and Repeat on the texture belong together: one carries paint over the
    /// edge, the other samples across it.
    /// </summary>
    public static Texture2D Floor(int stage)
    {
        var pal = StagePalette.For(stage);
        var p = new Painter(FloorAtlas.Size, FloorAtlas.Size, pal.Face) { Wrap = true };
        var seed = (uint)(stage * 7919);
        PaintSide(p, pal, seed);
        PaintTop(p, pal, seed + 1);
        PaintHazard(p, pal, seed + 2);
        return p.ToTexture($"FLOOR_{pal.Stage}", WrapMode.Repeat);
    }

    public static Texture2D Backdrop(int stage)
    {
        var pal = StagePalette.For(stage);
        var p = new Painter(BackdropSize, BackdropSize, pal.Wall) { Wrap = true };
        PaintWall(p, pal, (uint)(stage * 104729));
        return p.ToTexture($"BG_{pal.Stage}", WrapMode.Repeat);
    }

    // A horizontal band across the whole width, used to keep each atlas band's paint inside it.
    private static RoundedRect Band(float top, float bottom) => new(new Vector2(-1e4f, top), new Vector2(1e4f, bottom), 0f);

    /// <summary>
    /// Works from back to front: mortar, blocks or cake layers, shading, grain, then the lip. The
    /// lip comes last because its trim hangs below the lip line and has to cover the blocks.
    /// </summary>
    private static void PaintSide(Painter p, StagePalette pal, uint seed)
    {
        const float top = FloorAtlas.FaceTop;
        const float bottom = FloorAtlas.FaceBottom;
        const float lip = 22f;
        var band = Band(top, bottom);
        var mortar = Rgb.Darken(pal.Face, 0.28f);
        p.Fill(band, mortar);

        // Two courses of blocks in running bond (candy: layers of sponge and cream).
        if (pal.Theme == "candy")
        {
            p.Fill(Band(lip, 52f), Brush.Linear(new(0, lip), Rgb.Lighten(pal.Face, 0.08f), new(0, 52), pal.Face));
            p.Fill(Band(52f, 60f), Rgb.Lighten(pal.Lip, 0.2f));
            p.Fill(Band(60f, bottom), Brush.Linear(new(0, 60), pal.Face, new(0, bottom), pal.Accent));
            Sprinkles(p, seed, new Vector2(lip + 6f, 50f), 26);
            Sprinkles(p, seed + 7, new Vector2(64f, bottom - 10f), 22);
        }
        else
        {
            var courses = pal.Theme == "sunset" ? 3 : 2;
            // The 6 held back, with 4 taken off each block for the joint, starts the first course
            // 2 below the lip and ends the last one 8 above the bottom, whatever the course count.
            var height = (bottom - lip - 6f) / courses;
            var width = pal.Theme == "sunset" ? 42.6667f : 64f;
            // Rounds to a whole number of blocks and then recomputes the width from it, so a row
            // fills the atlas exactly and joints meet at the seam. At a size of 256, sunset gives
            // 256 / 42.6667 = 6 blocks and the others 4.
            var perRow = (int)MathF.Round(FloorAtlas.Size / width);
            width = FloorAtlas.Size / (float)perRow;
            for (var row = 0; row < courses; row++)
            {
                var y0 = lip + 2f + (row * height);
                for (var i = 0; i < perRow; i++)
                {
                    // Odd courses move right by half a block for the bond. Their last block passes
                    // the right edge and the painter's wrap brings the rest back on the left. The
                    // 2 added here and the 4 off the width leave joints 4 wide.
                    var x0 = (i * width) + (row % 2 == 1 ? width * 0.5f : 0f) + 2f;
                    var shade = (ValueNoise.Hash((uint)i, (uint)row, seed) >> 24) / 255f;
                    var face = Rgb.Mix(Rgb.Lighten(pal.Face, 0.1f), Rgb.Darken(pal.Face, 0.08f), shade);
                    var block = RoundedRect.FromRect(x0, y0, width - 4f, height - 4f, 7f);
                    p.Fill(new Intersection<RoundedRect, RoundedRect>(block, band), Brush.Linear(new(0, y0), Rgb.Lighten(face, 0.12f), new(0, y0 + height), face));
                    var highlight = RoundedRect.FromRect(x0 + 5f, y0 + 3f, width - 14f, 3f, 1.5f);
                    p.Fill(highlight, Rgb.WithAlpha(Rgb.Lighten(face, 0.6f), 150));
                    SideMotif(p, pal, new Vector2(x0 + ((width - 4f) * 0.5f), y0 + ((height - 4f) * 0.5f)), i + (row * 5), seed);
                }
            }
        }

        // Shade toward the underside so slabs read as chunky.
        p.Fill(Band(bottom - 12f, bottom), Brush.Linear(new(0, bottom - 12f), Rgb.WithAlpha(Rgb.Navy, 0), new(0, bottom), Rgb.WithAlpha(Rgb.Navy, 110)), 1f);
        p.Grain(new ValueNoise(seed, 32), 8f, 0.05f);
        PaintLip(p, pal, seed, top, lip);
    }

    /// <summary>
    /// The hash modulo 5 thins the motifs out: below 2 marks about two blocks in five, equal to 0
    /// about one in five, while temple ignores it and marks every block. Candy never gets here,
    /// because PaintSide calls this only for block courses.
    /// </summary>
    private static void SideMotif(Painter p, StagePalette pal, Vector2 c, int i, uint seed)
    {
        var pick = ValueNoise.Hash((uint)i, 17u, seed) % 5;
        switch (pal.Theme)
        {
            case "meadow" when pick < 2:
                p.FillEllipse(c + new Vector2(-8f, 5f), new Vector2(5f, 3.5f), Rgb.Darken(pal.Face, 0.12f));
                p.FillEllipse(c + new Vector2(7f, -2f), new Vector2(3f, 2.2f), Rgb.Darken(pal.Face, 0.1f));
                break;
            case "lagoon" when pick < 2:
                Shell(p, c, Rgb.Lighten(pal.Lip, 0.2f), Rgb.Hex("#FFB3A6"));
                break;
            case "night" when pick == 0:
                Sparkle(p, c, 5f, pal.Lip);
                break;
            case "temple":
                p.Fill(new Polygon([c + new Vector2(0, -9), c + new Vector2(9, 0), c + new Vector2(0, 9), c + new Vector2(-9, 0)]), Rgb.Darken(pal.Face, 0.18f));
                p.Fill(new Polygon([c + new Vector2(0, -5), c + new Vector2(5, 0), c + new Vector2(0, 5), c + new Vector2(-5, 0)]), pal.HazardA);
                break;
            case "sunset" when pick == 0:
                p.FillCircle(c, 4f, Rgb.WithAlpha(Rgb.Lighten(pal.Lip, 0.3f), 200));
                break;
        }
    }

    // The bright top edge of every slab side, with the theme's trim hanging from it.
    private static void PaintLip(Painter p, StagePalette pal, uint seed, float top, float lip)
    {
        var edge = Rgb.Darken(pal.Lip, 0.18f);
        p.Fill(Band(top, lip), Brush.Linear(new(0, top), Rgb.Lighten(pal.Lip, 0.25f), new(0, lip), pal.Lip));
        switch (pal.Theme)
        {
            case "meadow":
                // Grass blades hanging over the edge.
                for (var i = 0; i < 32; i++)
                {
                    // Blades stand 8 apart with a shift of -2 to 2, and their tips hang 5 to 11
                    // below the lip.
                    var x = (i * 8f) + ((ValueNoise.Hash((uint)i, 3u, seed) % 5) - 2f);
                    var len = 5f + (ValueNoise.Hash((uint)i, 4u, seed) % 7);
                    p.Fill(new Polygon([new(x - 4f, lip - 2f), new(x + 4f, lip - 2f), new(x + 1f, lip + len)]), i % 3 == 0 ? Rgb.Darken(pal.Lip, 0.12f) : pal.Lip);
                }

                break;
            case "candy":
                // Icing drips.
                for (var i = 0; i < 8; i++)
                {
                    // A drip's centre falls 10 to 19 into its 32-wide slot, so neighbouring
                    // centres stay at least 23 apart however the hashes fall.
                    var x = (i * 32f) + 10f + (ValueNoise.Hash((uint)i, 5u, seed) % 10);
                    var len = 6f + (ValueNoise.Hash((uint)i, 6u, seed) % 14);
                    p.Fill(new Segment(new(x, lip - 2f), new(x, lip + len), 9f), pal.Lip);
                }

                break;
            case "lagoon":
                // Foam scallops.
                for (var i = 0; i < 16; i++)
                {
                    // The radius is just over half the step of 16, so neighbours overlap by 1 and
                    // the scalloped edge has no gaps.
                    p.FillCircle(new Vector2((i * 16f) + 8f, lip - 1f), 8.5f, pal.Lip);
                }

                break;
            case "sunset":
                // A glossy glaze with a wavy edge; the outline runs past both sides so the wrap has no edge.
                var glaze = new List<Vector2>();
                // The wave repeats every 64 units, so its height agrees on both sides of a 256
                // seam. Points run left to right between 2 above and 6 below the lip, and the two
                // corners added afterwards close the outline along the top.
                for (var x = -16f; x <= FloorAtlas.Size + 16f; x += 4f)
                {
                    glaze.Add(new Vector2(x, lip + 2f + (4f * MathF.Sin(x * MathF.PI * 2f / 64f))));
                }

                glaze.Add(new Vector2(FloorAtlas.Size + 16f, top));
                glaze.Add(new Vector2(-16f, top));
                p.Fill(new Polygon([.. glaze]), pal.Lip);
                for (var i = 0; i < 4; i++)
                {
                    p.FillEllipse(new Vector2((i * 64f) + 16f, lip - 6f), new Vector2(9f, 2.2f), Rgb.WithAlpha(Rgb.White, 150));
                }

                break;
            case "night":
                p.Fill(Band(lip - 3f, lip), edge);
                for (var i = 0; i < 8; i++)
                {
                    p.FillCircle(new Vector2((i * 32f) + 16f, top + 10f), 3.2f, Rgb.Lighten(pal.Lip, 0.5f));
                }

                break;
            case "temple":
                p.Fill(Band(lip - 4f, lip), pal.HazardA);
                for (var i = 0; i < 16; i++)
                {
                    p.FillCircle(new Vector2((i * 16f) + 8f, top + 10f), 3f, Rgb.Lighten(pal.Lip, 0.5f));
                }

                break;
        }

        // A soft highlight running along the rounded edge.
        p.Fill(Band(top + 3f, top + 6f), Rgb.WithAlpha(Rgb.White, 120), 1f);
    }

    private static void PaintTop(Painter p, StagePalette pal, uint seed)
    {
        const float top = FloorAtlas.TopTop;
        const float bottom = FloorAtlas.TopBottom;
        var band = Band(top, bottom);
        p.Fill(band, Brush.Linear(new(0, top), Rgb.Darken(pal.Lip, 0.1f), new(0, bottom), Rgb.Lighten(pal.Lip, 0.1f)));
        for (var i = 0; i < 40; i++)
        {
            // One hash, shifted by 8, 16 and 24 bits, supplies x, y, length and shade. Centres lie
            // from top + 6 to top + 57, so the clip below is what keeps a fleck inside its atlas
            // band.
            var h = ValueNoise.Hash((uint)i, 9u, seed);
            var c = new Vector2(h % 256, top + 6f + ((h >> 8) % 52));
            var r = new Vector2(6f + ((h >> 16) % 8), 2.2f);
            var shade = pal.Theme == "night" && i % 4 == 0 ? Rgb.Lighten(pal.Lip, 0.5f) : Rgb.Darken(pal.Lip, 0.1f + ((h >> 24) % 8 / 80f));
            p.Fill(new Intersection<Ellipse, RoundedRect>(new Ellipse(c, r), band), shade);
        }

        if (pal.Theme == "candy")
        {
            Sprinkles(p, seed + 3, new Vector2(top + 8f, bottom - 8f), 30);
        }

        p.Fill(Band(bottom - 5f, bottom), Rgb.WithAlpha(Rgb.White, 90));
    }

    private static void PaintHazard(Painter p, StagePalette pal, uint seed)
    {
        const float top = FloorAtlas.HazardTop;
        const float bottom = FloorAtlas.HazardBottom;
        var band = Band(top, bottom);
        p.Fill(band, pal.HazardB);
        // A 45 degree pattern repeats along u at its period times the square root of 2. The
        // sqrt(0.5) cancels that, so four stripe pairs fit: for 256, a period of 45.25 repeats
        // every 64 units and meets itself at the seam.
        var period = FloorAtlas.Size * MathF.Sqrt(0.5f) / 4f;
        p.Fill(new Intersection<Stripes, RoundedRect>(new Stripes(period, period * 0.5f, 45f), band), pal.HazardA);
        // A bright lip on top and a navy rim below, as on the plain slabs.
        p.Fill(Band(top, top + 10f), Brush.Linear(new(0, top), Rgb.Lighten(pal.HazardA, 0.4f), new(0, top + 10f), Rgb.WithAlpha(pal.HazardA, 0)));
        p.Fill(Band(top + 3f, top + 5f), Rgb.WithAlpha(Rgb.White, 140));
        p.Fill(Band(bottom - 10f, bottom), Rgb.WithAlpha(Rgb.Navy, 170));
        p.Grain(new ValueNoise(seed, 32), 8f, 0.03f, 2);
    }

    private static void PaintWall(Painter p, StagePalette pal, uint seed)
    {
        // The row count has to stay even: odd rows shift by half a block, so when the texture
        // repeats along v, shifted row 3 meets unshifted row 0 and the bond carries on.
        const int rows = 4;
        const float height = BackdropSize / (float)rows;
        const float width = BackdropSize / 2f;
        var joint = Rgb.Darken(pal.Wall, 0.16f);
        p.Clear(joint);
        for (var row = 0; row < rows; row++)
        {
            for (var i = 0; i < 2; i++)
            {
                // In odd rows the second block runs from 195 to 317, so its last 61 units wrap to
                // the left side.
                var x0 = (i * width) + (row % 2 == 1 ? width * 0.5f : 0f) + 3f;
                var y0 = (row * height) + 3f;
                var shade = (ValueNoise.Hash((uint)i, (uint)row, seed) >> 24) / 255f;
                var face = Rgb.Mix(Rgb.Lighten(pal.Wall, 0.06f), Rgb.Darken(pal.Wall, 0.06f), shade);
                p.FillRoundedRect(x0, y0, width - 6f, height - 6f, 12f, Brush.Linear(new(0, y0), Rgb.Lighten(face, 0.08f), new(0, y0 + height), Rgb.Darken(face, 0.05f)));
                p.FillRoundedRect(x0 + 10f, y0 + 4f, width - 26f, 4f, 2f, Rgb.WithAlpha(Rgb.Lighten(face, 0.5f), 110));
            }
        }

        p.Grain(new ValueNoise(seed, 16), 16f, 0.05f);
        switch (pal.Theme)
        {
            case "meadow":
                Vine(p, pal, seed, 40f);
                Vine(p, pal, seed + 1, 170f);
                break;
            case "sunset":
                for (var i = 0; i < 2; i++)
                {
                    ArchWindow(p, new Vector2(64f + (i * 128f), 64f + (i * 128f)), pal.WallAccent, Rgb.Darken(pal.Wall, 0.3f));
                }

                break;
            case "lagoon":
                for (var row = 0; row < 2; row++)
                {
                    for (var i = 0; i < 4; i++)
                    {
                        // Centres are 32, 96, 160 and 224 in the first row and 32 further right in
                        // the second, whose last arch straddles the seam at 256. The clipping
                        // rectangle ends at the centre's height, leaving the circle's upper half.
                        var c = new Vector2((i * 64f) + (row * 32f) + 32f, (row * 128f) + 70f);
                        var arch = new Intersection<Circle, RoundedRect>(new Circle(c, 18f), RoundedRect.FromRect(c.X - 24f, c.Y - 24f, 48f, 24f, 0f));
                        p.Stroke(arch, 5f, pal.WallAccent);
                        p.Stroke(new Intersection<Circle, RoundedRect>(new Circle(c, 9f), RoundedRect.FromRect(c.X - 12f, c.Y - 12f, 24f, 12f, 0f)), 4f, Rgb.WithAlpha(pal.WallAccent, 160));
                    }
                }

                break;
            case "candy":
                // Follows the same seam rule as the hazard stripes: a period of 90.5 repeats every
                // 128 units along both u and v.
                p.Fill(new Stripes(BackdropSize * MathF.Sqrt(0.5f) / 2f, 18f, 45f), Rgb.WithAlpha(pal.WallAccent, 55));
                for (var i = 0; i < 10; i++)
                {
                    var h = ValueNoise.Hash((uint)i, 21u, seed);
                    p.FillCircle(new Vector2(h % 256, (h >> 8) % 256), 5f, Rgb.WithAlpha(pal.Face, 200));
                }

                break;
            case "night":
                for (var i = 0; i < 14; i++)
                {
                    var h = ValueNoise.Hash((uint)i, 31u, seed);
                    Sparkle(p, new Vector2(h % 256, (h >> 8) % 256), 3f + ((h >> 16) % 4), Rgb.WithAlpha(pal.WallAccent, 230));
                }

                for (var i = 0; i < 2; i++)
                {
                    var c = new Vector2(64f + (i * 128f), 100f + (i * 128f));
                    p.FillRoundedRect(c.X - 14f, c.Y - 20f, 28f, 40f, 13f, Rgb.Darken(pal.Wall, 0.35f));
                    p.FillRoundedRect(c.X - 10f, c.Y - 16f, 20f, 34f, 10f, Brush.Linear(c - new Vector2(0, 16), Rgb.Lighten(pal.WallAccent, 0.3f), c + new Vector2(0, 18), pal.WallAccent));
                }

                break;
            case "temple":
                for (var row = 0; row < 4; row++)
                {
                    for (var i = 0; i < 2; i++)
                    {
                        // These are the centres of the masonry blocks: 64 and 192 in even rows,
                        // 128 and 256 in odd ones. A change to the block layout must be repeated
                        // here, or the diamonds drift onto the joints.
                        var c = new Vector2((i * 128f) + (row % 2 * 64f) + 64f, (row * 64f) + 32f);
                        p.Fill(new Polygon([c + new Vector2(0, -16), c + new Vector2(16, 0), c + new Vector2(0, 16), c + new Vector2(-16, 0)]), pal.WallAccent);
                        p.FillCircle(c, 5f, Rgb.Lighten(pal.WallAccent, 0.5f));
                    }
                }

                break;
        }
    }

    /// <summary>
    /// The sway makes one full sine turn over 256 units and the 16 steps of 16 end at y = 256, so
    /// the stem leaves the bottom at the x where it enters the top. Starting at -4 overlaps that
    /// edge.
    /// </summary>
    private static void Vine(Painter p, StagePalette pal, uint seed, float x)
    {
        var leaf = pal.WallAccent;
        var stem = Rgb.Darken(pal.WallAccent, 0.25f);
        var prev = new Vector2(x, -4f);
        for (var i = 1; i <= 16; i++)
        {
            var y = i * 16f;
            var next = new Vector2(x + (MathF.Sin(y * MathF.PI * 2f / 256f) * 14f), y);
            p.Line(prev, next, 4f, stem);
            var side = i % 2 == 0 ? 1f : -1f;
            p.FillEllipse(next + new Vector2(side * 9f, -3f), new Vector2(8f, 4.5f), Rgb.Mix(leaf, Rgb.Lighten(leaf, 0.3f), (ValueNoise.Hash((uint)i, 2u, seed) % 3) / 3f), side * 30f);
            prev = next;
        }
    }

    private static void ArchWindow(Painter p, Vector2 c, Color32 glow, Color32 frame)
    {
        p.Fill(RoundedRect.FromRect(c.X - 16f, c.Y - 24f, 32f, 48f, 16f), frame);
        p.Fill(RoundedRect.FromRect(c.X - 12f, c.Y - 20f, 24f, 42f, 12f), Brush.Linear(c - new Vector2(0, 20), Rgb.Lighten(glow, 0.4f), c + new Vector2(0, 22), glow));
        p.Line(c - new Vector2(0, 20), c + new Vector2(0, 22), 3f, frame);
    }

    /// <summary>
    /// The range holds the first and last y for the centres, not a point, with the upper end
    /// excluded: (28, 50) gives 28 to 49.
    /// </summary>
    private static void Sprinkles(Painter p, uint seed, Vector2 yRange, int count)
    {
        ReadOnlySpan<string> colors = ["#FFFFFF", "#FFE27A", "#7FE3C4", "#8FC8FF", "#C9A3FF"];
        for (var i = 0; i < count; i++)
        {
            var h = ValueNoise.Hash((uint)i, 13u, seed);
            // Max keeps the modulo from dividing by zero: a range less than 1 high, or an inverted
            // one, puts all centres at yRange.X.
            var c = new Vector2(h % 256, yRange.X + ((h >> 8) % Math.Max(1, (int)(yRange.Y - yRange.X))));
            // Half a turn covers every direction, because the dash extends both ways from its
            // centre.
            var a = ((h >> 16) % 180) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3.5f;
            p.Line(c - d, c + d, 3f, Rgb.Hex(colors[(int)((h >> 24) % (uint)colors.Length)]));
        }

    }

    /// <summary>
    /// The circle is centred 4 below c and the rectangle stops at that same height, leaving an
    /// upper half disc from c.Y - 4 to c.Y + 4. Fill and rim repeat the same shape, so they must
    /// change together.
    /// </summary>
    private static void Shell(Painter p, Vector2 c, Color32 shell, Color32 rim)
    {
        p.Fill(new Intersection<Circle, RoundedRect>(new Circle(c + new Vector2(0, 4), 8f), RoundedRect.FromRect(c.X - 9f, c.Y - 5f, 18f, 9f, 0f)), shell);
        p.Stroke(new Intersection<Circle, RoundedRect>(new Circle(c + new Vector2(0, 4), 8f), RoundedRect.FromRect(c.X - 9f, c.Y - 5f, 18f, 9f, 0f)), 1.5f, rim);
    }

    /// <summary>
    /// Tips at 2r on the axes alternate with notches at 0.4r between them, which pinches the
    /// outline into a four-pointed star; r = 5 spans 20 units.
    /// </summary>
    private static void Sparkle(Painter p, Vector2 c, float r, Color32 color)
    {
        p.Fill(new Polygon([c + new Vector2(0, -r * 2f), c + new Vector2(r * 0.4f, -r * 0.4f), c + new Vector2(r * 2f, 0), c + new Vector2(r * 0.4f, r * 0.4f), c + new Vector2(0, r * 2f), c + new Vector2(-r * 0.4f, r * 0.4f), c + new Vector2(-r * 2f, 0), c + new Vector2(-r * 0.4f, -r * 0.4f)]), color);
    }
}
