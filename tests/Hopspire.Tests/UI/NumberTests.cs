/*
 * Tests SpriteNumber, which draws a number as a row of glyph sprites, and the SpriteCache that
 * supplies those glyphs. Make builds an element under the rig's canvas and binds it to the number
 * atlas; a test then sets or animates a value and reads back the text, the phase, the slot objects
 * and the box size. Expected widths come from the loaded glyphs, so they follow the artwork.
 * Counting advances with rig.Step at 60 frames a second.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.UI;

namespace Hopspire.Tests.UI;

public class NumberTests
{
    /// <summary>
    /// Setup has to come before any number is shown, as it binds the glyph set. The spacing
    /// arguments are 0, so the box width is the plain sum of the slot widths.
    /// </summary>
    private static SpriteNumber Make(UiRig rig, SpriteNumber.Alignment alignment, bool comma, SpriteNumber.Packing pack = SpriteNumber.Packing.Equality)
    {
        var go = UiFactory.CreateGo("Num", rig.Canvas);
        var number = go.AddComponent<SpriteNumber>();
        number.SetupResourceAtlas("text_numbers", "Atlas_Number", ResourcePaths.Atlases, alignment, comma, 0, pack, 0f);
        return number;
    }

    /// <summary>
    /// The cache key joins the atlas path and the sprite name; code is "0" to "9" for a digit and
    /// "c" for the comma. A glyph that is not loaded makes this throw instead of returning 0.
    /// </summary>
    private static float GlyphWidth(UiRig rig, string code) =>
        rig.World.Get<SpriteCache>().GetSprite("Graphics/Atlas/Atlas_Number", "text_numbers_" + code)!.Rect.Width;

    /// <summary>
    /// Uses ActiveSelf, so a slot's own flag counts even when the number element above it is
    /// hidden.
    /// </summary>
    private static int ActiveSlots(SpriteNumber n) => n.NumberObject.Count(g => g.ActiveSelf);

    /// <summary>
    /// Rect.X and Rect.XMax are measured from the pivot; adding the local position puts both edges
    /// in the parent's space, where they can be compared after the box has been resized.
    /// </summary>
    private static (float Left, float Right) Edges(SpriteNumber n)
    {
        var rt = n.GameObject.RectTransform!;
        return (rt.LocalPosition.X + rt.Rect.X, rt.LocalPosition.X + rt.Rect.XMax);
    }

    [Fact]
    public void Commas_group_thousands_and_equal_packing_gives_every_digit_the_width_of_zero()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, SpriteNumber.Alignment.C, comma: true);
        n.SetNumber(1234);

        // Equal packing uses whole units for the digit width, hence the cast, while the comma
        // keeps its own width: "1,234" is 4 * r plus the comma.
        var r = (int)GlyphWidth(rig, "0");
        Assert.Equal("1,234", n.Number);
        Assert.Equal(5, ActiveSlots(n));
        Assert.Equal((4 * r) + GlyphWidth(rig, "c"), n.GameObject.RectTransform!.Rect.Width, 3);
        // The row is centred in the box: the outer slots sit symmetrically about its centre.
        var right = n.NumberObject[0].RectTransform!.AnchoredPosition.X;
        var left = n.NumberObject[4].RectTransform!.AnchoredPosition.X;
        // Slots are numbered from the right: slot 0 holds the 4 and slot 4 the 1. Half a digit
        // outward from each slot's centre must land on the edge of the box.
        Assert.Equal(n.GameObject.RectTransform!.Rect.Width / 2f, right + (r / 2f), 3);
        Assert.Equal(-n.GameObject.RectTransform!.Rect.Width / 2f, left - (r / 2f), 3);
    }

    [Fact]
    public void Slots_are_reused_a_shorter_number_hides_the_rest_and_the_empty_text_hides_the_element()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, SpriteNumber.Alignment.C, comma: false);
        n.SetNumber(12345);
        // A copy, so that slots added or replaced by the next SetNumber would show up in the
        // comparison.
        var slots = n.NumberObject.ToArray();
        var wide = n.GameObject.RectTransform!.Rect.Width;
        n.SetNumber(42);

        Assert.Equal(slots, n.NumberObject);
        Assert.Equal(2, ActiveSlots(n));
        // With equal packing and no spacing the width follows the digit count: two digits take 2/5
        // of the width of five.
        Assert.Equal(wide * 2f / 5f, n.GameObject.RectTransform!.Rect.Width, 3);

        // Empty text switches off the whole element, not just its slots, and the next number has
        // to switch it on again.
        n.SetNumber("");
        Assert.False(n.GameObject.ActiveSelf);
        n.SetNumber(7);
        Assert.True(n.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(SpriteNumber.Alignment.R)]
    [InlineData(SpriteNumber.Alignment.L)]
    [InlineData(SpriteNumber.Alignment.C)]
    public void The_aligned_edge_stays_put_as_the_number_grows(SpriteNumber.Alignment alignment)
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, alignment, comma: false);
        n.SetNumber(9);
        var before = Edges(n);
        n.SetNumber(10);
        var after = Edges(n);

        switch (alignment)
        {
            case SpriteNumber.Alignment.R:
                Assert.Equal(before.Right, after.Right, 3);
                break;
            case SpriteNumber.Alignment.L:
                Assert.Equal(before.Left, after.Left, 3);
                break;
            default:
                // The sum of the edges is twice the centre, so comparing sums checks the centre
                // without halving.
                Assert.Equal(before.Left + before.Right, after.Left + after.Right, 3);
                break;
        }

        // Going from one digit to two must widen the box; without this check a box that never
        // resized would pass the cases above.
        Assert.True(after.Right - after.Left > before.Right - before.Left);
    }

    [Fact]
    public void A_character_without_a_glyph_takes_no_room_and_leaves_no_old_glyph_behind()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, SpriteNumber.Alignment.C, comma: false);
        // Fills the middle slot first, so the blank in "8 8" has an old glyph to clear. The blank
        // then adds no width, leaving two digits.
        n.SetNumber("888");
        n.SetNumber("8 8");
        Assert.False(n.NumberObject[1].ActiveSelf);
        Assert.Equal(2 * (int)GlyphWidth(rig, "0"), n.GameObject.RectTransform!.Rect.Width, 3);
    }

    [Fact]
    public void Counting_reaches_the_middle_at_half_time_and_ends_exactly()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, SpriteNumber.Alignment.C, comma: false);
        n.SetNumber(100);
        n.AnimationNumber("150", 0.3f);
        Assert.Equal(SpriteNumber.State.Animation, n.Phase);
        // 0.3 seconds is 18 frames, so 9 frames is half way: 100 + 50 / 2 = 125, or 124 if the
        // fraction is cut just below it. Ten more frames make 19, one past the end.
        rig.Step(9);
        Assert.InRange(int.Parse(n.Number, System.Globalization.CultureInfo.InvariantCulture), 124, 125);
        rig.Step(10);
        Assert.Equal("150", n.Number);
        Assert.Equal(SpriteNumber.State.Draw, n.Phase);
    }

    [Fact]
    public void A_hidden_number_shows_its_end_value_once_shown_and_counts_again()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, SpriteNumber.Alignment.C, comma: false);
        n.SetNumber(10);
        n.AnimationNumber("40", 0.3f);
        rig.Step(3);
        n.GameObject.SetActive(false); // cut short mid-count
        n.AnimationNumber("70", 0.3f); // and asked again while hidden
        // Long enough for a 0.3 second count, yet the element must stay hidden: asking for a count
        // does not show it.
        rig.Step(30);
        Assert.False(n.GameObject.ActiveSelf);

        n.GameObject.SetActive(true);
        // No frame runs between showing and checking, so activation itself has to settle the text
        // on the latest target, 70 rather than 40.
        Assert.Equal(("70", SpriteNumber.State.Draw), (n.Number, n.Phase));
        n.AnimationNumber("100", 0.3f);
        rig.Step(30);
        Assert.Equal(("100", SpriteNumber.State.Draw), (n.Number, n.Phase));
    }

    [Fact]
    public void Counting_builds_no_strings_once_its_slots_exist()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, SpriteNumber.Alignment.R, comma: false);
        // Creates four slots; 1000 and 9000 also have four digits, so the measured frames need no
        // new ones.
        n.SetNumber(9999);
        n.SetNumber(1000);
        rig.Step(3);
        n.AnimationNumber("9000", 1f);
        rig.Step(2);

        // Measured after two frames of counting, so start-up costs stay out. The 42 frames in
        // total are short of the 60 that 1 second takes, which the Animation check confirms.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(40);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(SpriteNumber.State.Animation, n.Phase);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Counting_before_setup_starts_nothing()
    {
        using var rig = new UiRig(overlays: false);
        var n = UiFactory.CreateGo("Num", rig.Canvas).AddComponent<SpriteNumber>();
        // No glyph set has been bound yet, so the request is dropped: the phase and the empty text
        // are unchanged after 30 frames.
        n.AnimationNumber("50", 0.3f);
        rig.Step(30);
        Assert.Equal(SpriteNumber.State.Initialize, n.Phase);
        Assert.Equal(string.Empty, n.Number);
    }

    [Fact]
    public void A_missing_glyph_set_leaves_the_number_in_text_state()
    {
        using var rig = new UiRig(overlays: false);
        var n = UiFactory.CreateGo("Num", rig.Canvas).AddComponent<SpriteNumber>();
        // The failed lookup does not throw; it shows as the Text phase and an error that names the
        // atlas.
        n.SetupResourceAtlas("text_numbers", "Atlas_Missing", ResourcePaths.Atlases, SpriteNumber.Alignment.C, false, 0, SpriteNumber.Packing.Equality, 0f);
        Assert.Equal(SpriteNumber.State.Text, n.Phase);
        Assert.Contains(rig.Game.Logs.Errors, e => e.Contains("Atlas_Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sprite_cache_finds_by_key_and_keeps_system_entries_on_a_plain_unload()
    {
        using var rig = new UiRig(overlays: false);
        var cache = rig.World.Get<SpriteCache>();
        cache.Init();
        var texture = new Texture2D("t", 4, 4);
        var chara = new Sprite("chara_3", texture, new RectangleF(0, 0, 4, 4), new Vector2(0.5f));
        cache.Add("chara_3", chara, SpriteCache.LoadType.System);
        // The key "game" differs from the sprite's own name "g", so the lookups below prove that
        // entries are found by key.
        cache.Add("game", new Sprite("g", texture, new RectangleF(0, 0, 4, 4), new Vector2(0.5f)), SpriteCache.LoadType.Game);

        Assert.Same(chara, cache.GetSprite("chara_3", ""));
        Assert.Null(cache.GetSprite("absent", "x"));
        // A plain unload drops the Game entry and leaves the System one, which goes when the flag
        // is true.
        cache.Unload("chara_3", false);
        cache.Unload("game", false);
        Assert.True(cache.IsLoadSprite("chara_3"));
        Assert.False(cache.IsLoadSprite("game"));
        cache.Unload("chara_3", true);
        Assert.False(cache.IsLoadSprite("chara_3"));
    }
}
