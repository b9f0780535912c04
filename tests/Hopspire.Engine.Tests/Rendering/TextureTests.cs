/*
 * Pins how Texture2D hands its pixels over and reports what has changed since the last hand-over.
 * The first test covers ownership of the pixels, the second the changed rows and the version
 * number, and the third shows that adding a sprite to an atlas leaves its sheet not readable. The
 * textures are used directly, without a world.
 */
using System.Numerics;

namespace Hopspire.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void Only_a_texture_that_is_not_readable_gives_its_pixels_up_and_reading_them_afterwards_fails_loudly()
    {
        var kept = new Texture2D("kept", 2, 2);
        Assert.Null(kept.TakePixels());
        Assert.True(kept.HasPixels);

        var drawn = new Texture2D("drawn", 2, 2) { Readable = false };
        drawn.SetPixel(1, 0, new Color32(9, 8, 7));
        var taken = drawn.TakePixels();
        Assert.NotNull(taken);
        Assert.Equal(new Color32(9, 8, 7), taken[1]);
        Assert.False(drawn.HasPixels);
        Assert.Null(drawn.TakePixels());
        var error = Assert.Throws<InvalidOperationException>(() => drawn.GetPixel(0, 0));
        Assert.Contains("\"drawn\"", error.Message);

        // Painting it again starts from a fresh canvas of the new size.
        drawn.Resize(3, 1);
        Assert.Equal(3, drawn.Pixels.Length);
    }

    [Fact]
    public void Changed_rows_add_up_until_a_renderer_takes_them()
    {
        var texture = new Texture2D("t", 4, 16);
        Assert.Equal((0, 16), texture.TakeChangedRows());
        Assert.Equal((0, 0), texture.TakeChangedRows());

        var version = texture.Version;
        texture.Apply(3, 2);
        texture.Apply(10, 1);
        texture.Apply(14, 9);
        Assert.Equal(version + 3, texture.Version);
        // The pair is first row and row count. Rows 3–4, 10 and 14–15 merge into one span from 3
        // to the texture's end at 16, so 13 rows; the 9 rows asked for at 14 are cut off there.
        Assert.Equal((3, 13), texture.TakeChangedRows());

        texture.Resize(4, 8);
        Assert.Equal((0, 8), texture.TakeChangedRows());
    }

    [Fact]
    public void A_sprite_sheet_is_only_drawn()
    {
        var sheet = new Texture2D("sheet", 4, 4);
        var atlas = new SpriteAtlas("Sheet", sheet);
        atlas.Add(new Sprite("a", sheet, new RectangleF(0, 0, 2, 2), new Vector2(0.5f)));
        Assert.False(sheet.Readable);
    }
}
