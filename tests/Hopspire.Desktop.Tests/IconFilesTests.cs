/*
 * Checks the game's icon from painting to packing: the rendered PNGs, the colour arithmetic used
 * to shrink them, and the byte layout of the ICO and ICNS containers. The container tests walk the
 * bytes as a reader would, following the stored lengths and offsets, and compare the embedded
 * pictures with the PNGs put in.
 */
using System.Buffers.Binary;
using System.Text;
using Hopspire.Desktop.Icons;
using Hopspire.Engine;
using StbImageSharp;

namespace Hopspire.Desktop.Tests;

public sealed class IconFilesTests
{
    /// <summary>
    /// Rendered once, on first use, and shared by the tests, which only read it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<(int Size, byte[] Png)>> Images = new(() => IconFiles.Pngs(GameIcon.Render()));

    [Fact]
    public void The_sticker_is_painted_at_every_size_as_a_round_picture_on_a_clear_ground()
    {
        Assert.Equal(GameIcon.Sizes, Images.Value.Select(i => i.Size));
        foreach (var (size, png) in Images.Value)
        {
            var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (image.Width, image.Height));
            Assert.Equal(0, image.Data[3]); // a corner lies outside the round sticker
            // Alpha of the centre pixel, at four bytes a pixel: for size 16 that is (8 * 16 + 8) *
            // 4 + 3 = 547.
            Assert.Equal(255, image.Data[((((size / 2) * size) + (size / 2)) * 4) + 3]);
        }
    }

    [Fact]
    public void Shrinking_weights_colours_by_opacity_so_transparent_edges_stay_clean()
    {
        var red = new Color32(240, 20, 20);
        var picture = new Texture2D("edge", 2, 2, [red, new Color32(0, 0, 0, 0), new Color32(0, 0, 0, 0), red]);

        var pixel = Assert.Single(GameIcon.Scale(picture, 1));

        // Two of four pixels are opaque, so alpha is 510 / 4 = 127.5, rounded to 128. A plain
        // average would darken the red to 120; weighting by alpha keeps it at 240.
        Assert.Equal(new Color32(240, 20, 20, 128), pixel);
    }

    [Fact]
    public void The_ico_file_lists_each_png_up_to_256_pixels_where_it_lies()
    {
        var ico = IconFiles.Ico(Images.Value);

        Assert.Equal([0, 0, 1, 0], ico[..4]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var expected = Images.Value.Where(i => i.Size <= 256).ToList();
        Assert.Equal(expected.Count, count);
        // Pictures start after the 6-byte header and 16 bytes per entry; each must begin where the
        // one before ended, without gaps.
        var end = 6 + (16 * count);
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The size field is one byte, so 256 is stored as 0.
            Assert.Equal(expected[i].Size % 256, entry[0]);
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal(expected[i].Png, ico[offset..(offset + length)]);
            end = offset + length;
        }

        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_icns_file_holds_typed_elements_that_add_up_to_its_length()
    {
        var icns = IconFiles.Icns(Images.Value);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var types = new Dictionary<string, byte[]>();
        for (var offset = 8; offset < icns.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(offset + 4));
            // An element's length includes its own 8-byte header. Add throws if a type occurs
            // twice.
            types.Add(Encoding.ASCII.GetString(icns, offset, 4), icns[(offset + 8)..(offset + length)]);
            offset += length;
        }

        var bySize = Images.Value.ToDictionary(i => i.Size, i => i.Png);
        Assert.Equal(bySize[16], types["icp4"]);
        Assert.Equal(bySize[32], types["ic11"]); // 16 at double density
        Assert.Equal(bySize[128], types["ic07"]);
        Assert.Equal(bySize[512], types["ic09"]);
        Assert.Equal(bySize[512], types["ic14"]); // 256 at double density
        Assert.Equal(10, types.Count);
    }
}
