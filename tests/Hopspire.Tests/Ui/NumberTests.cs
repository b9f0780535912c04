/*
 * Tests CP_Number, which lays out a number as a row of sprite slots, and the GX_Sprite cache its
 * glyphs are read from. Make creates the element and binds the glyph atlas; each test then sets or
 * counts a value and inspects sNum, ePhase, goNum and the element's rectangle. Sizes are derived
 * from the loaded glyphs instead of being written as constants. A count moves on as rig.Step runs
 * frames, 60 to the second.
 */
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Tests.Ui;

public class NumberTests
{
    /// <summary>
    /// Binds the glyph set, which setNum and animNum depend on. With the spacing arguments at 0,
    /// slot widths add up to the box width with nothing in between.
    /// </summary>
    private static CP_Number Make(UiRig rig, CP_Number.E_ALIGNMENT alignment, bool comma, CP_Number.E_PACK pack = CP_Number.E_PACK.EQUALITY)
    {
        var go = GX_ugUtility.createGo("Num", rig.Canvas);
        var number = go.AddComponent<CP_Number>();
        number.setup_resource_atlas("text_numbers", "Atlas_Number", ResourcePaths.Atlases, alignment, comma, 0, pack, 0f);
        return number;
    }

    /// <summary>
    /// Reads through GX_Sprite.getInstance, not through the rig's world. The key is made of the
    /// atlas path and the sprite name, ending in a digit or in "c" for the comma; a missing glyph
    /// throws here.
    /// </summary>
    private static float GlyphWidth(UiRig rig, string code) =>
        GX_Sprite.getInstance.getSprite("Graphics/Atlas/Atlas_Number", "text_numbers_" + code)!.Rect.Width;

    /// <summary>
    /// Counts by each slot's own flag, so hiding the parent element does not change the result.
    /// </summary>
    private static int ActiveSlots(CP_Number n) => n.goNum.Count(g => g.ActiveSelf);

    /// <summary>
    /// The rectangle is relative to the pivot, which may sit at either side or in the middle; with
    /// the local position added, the edges can be compared before and after a resize.
    /// </summary>
    private static (float Left, float Right) Edges(CP_Number n)
    {
        var rt = n.GameObject.RectTransform!;
        return (rt.LocalPosition.X + rt.Rect.X, rt.LocalPosition.X + rt.Rect.XMax);
    }

    [Fact]
    public void Commas_group_thousands_and_equal_packing_gives_every_digit_the_width_of_zero()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, CP_Number.E_ALIGNMENT.C, comma: true);
        n.setNum(1234);

        // Digits are packed at the width of "0" cut to a whole number, and the comma at its
        // natural width, so "1,234" takes four digit widths and one comma.
        var r = (int)GlyphWidth(rig, "0");
        Assert.Equal("1,234", n.sNum);
        Assert.Equal(5, ActiveSlots(n));
        Assert.Equal((4 * r) + GlyphWidth(rig, "c"), n.GameObject.RectTransform!.Rect.Width, 3);
        // The row is centred in the box: the outer slots sit symmetrically about its centre.
        var right = n.goNum[0].RectTransform!.AnchoredPosition.X;
        var left = n.goNum[4].RectTransform!.AnchoredPosition.X;
        // goNum runs from right to left, so slot 0 is the last digit and slot 4 the first. Their
        // outer edges, half a digit from their centres, must meet the two sides of the box.
        Assert.Equal(n.GameObject.RectTransform!.Rect.Width / 2f, right + (r / 2f), 3);
        Assert.Equal(-n.GameObject.RectTransform!.Rect.Width / 2f, left - (r / 2f), 3);
    }

    [Fact]
    public void Slots_are_reused_a_shorter_number_hides_the_rest_and_the_empty_text_hides_the_element()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, CP_Number.E_ALIGNMENT.C, comma: false);
        n.setNum(12345);
        // Takes a snapshot, because comparing goNum with itself would pass even if the slots had
        // been rebuilt.
        var slots = n.goNum.ToArray();
        var wide = n.GameObject.RectTransform!.Rect.Width;
        n.setNum(42);

        Assert.Equal(slots, n.goNum);
        Assert.Equal(2, ActiveSlots(n));
        // Five equal digits shrink to two, so the box keeps 2/5 of its width; hidden slots take no
        // room.
        Assert.Equal(wide * 2f / 5f, n.GameObject.RectTransform!.Rect.Width, 3);

        // Empty text deactivates the element itself, and setting 7 has to bring it back without
        // any other call.
        n.setNum("");
        Assert.False(n.GameObject.ActiveSelf);
        n.setNum(7);
        Assert.True(n.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(CP_Number.E_ALIGNMENT.R)]
    [InlineData(CP_Number.E_ALIGNMENT.L)]
    [InlineData(CP_Number.E_ALIGNMENT.C)]
    public void The_aligned_edge_stays_put_as_the_number_grows(CP_Number.E_ALIGNMENT alignment)
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, alignment, comma: false);
        n.setNum(9);
        var before = Edges(n);
        n.setNum(10);
        var after = Edges(n);

        switch (alignment)
        {
            case CP_Number.E_ALIGNMENT.R:
                Assert.Equal(before.Right, after.Right, 3);
                break;
            case CP_Number.E_ALIGNMENT.L:
                Assert.Equal(before.Left, after.Left, 3);
                break;
            default:
                // Left plus right is twice the midpoint, so equal sums mean that the centre has
                // not moved.
                Assert.Equal(before.Left + before.Right, after.Left + after.Right, 3);
                break;
        }

        // Makes sure the box really grew from "9" to "10"; otherwise a fixed box would satisfy
        // each of the three cases.
        Assert.True(after.Right - after.Left > before.Right - before.Left);
    }

    [Fact]
    public void A_character_without_a_glyph_takes_no_room_and_leaves_no_old_glyph_behind()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, CP_Number.E_ALIGNMENT.C, comma: false);
        // Puts a glyph in the middle slot so that there is something to hide when the blank
        // replaces it.
        n.setNum("888");
        n.setNum("8 8");
        Assert.False(n.goNum[1].ActiveSelf);
        // Equal packing does not reserve a digit's width for the blank: the two eights count, the
        // gap does not.
        Assert.Equal(2 * (int)GlyphWidth(rig, "0"), n.GameObject.RectTransform!.Rect.Width, 3);
    }

    [Fact]
    public void Counting_reaches_the_middle_at_half_time_and_ends_exactly()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, CP_Number.E_ALIGNMENT.C, comma: false);
        n.setNum(100);
        n.animNum("150", 0.3f);
        Assert.Equal(CP_Number.E_STATE.ANIM, n.ePhase);
        // Nine frames are 0.15 of the 0.3 seconds, so the value is 100 + 50 * 0.5 = 125; 124 is
        // accepted for a fraction cut off just under that. After 19 frames in all the count is
        // over and must show the target itself.
        rig.Step(9);
        Assert.InRange(int.Parse(n.sNum, System.Globalization.CultureInfo.InvariantCulture), 124, 125);
        rig.Step(10);
        Assert.Equal("150", n.sNum);
        Assert.Equal(CP_Number.E_STATE.DRAW, n.ePhase);
    }

    [Fact]
    public void A_hidden_number_shows_its_end_value_once_shown_and_counts_again()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, CP_Number.E_ALIGNMENT.C, comma: false);
        n.setNum(10);
        n.animNum("40", 0.3f);
        rig.Step(3);
        n.GameObject.SetActive(false); // cut short mid-count
        n.animNum("70", 0.3f); // and asked again while hidden
        // These frames would be enough to finish a count, but the element is hidden and must not
        // be switched on by the request.
        rig.Step(30);
        Assert.False(n.GameObject.ActiveSelf);

        n.GameObject.SetActive(true);
        // Checked straight after activation, with no frame in between: showing the element must
        // end the interrupted count on the last target asked for, 70.
        Assert.Equal(("70", CP_Number.E_STATE.DRAW), (n.sNum, n.ePhase));
        // A new count from 70 shows that the interruption left nothing behind that blocks later
        // ones.
        n.animNum("100", 0.3f);
        rig.Step(30);
        Assert.Equal(("100", CP_Number.E_STATE.DRAW), (n.sNum, n.ePhase));
    }

    [Fact]
    public void Counting_builds_no_strings_once_its_slots_exist()
    {
        using var rig = new UiRig(overlays: false);
        var n = Make(rig, CP_Number.E_ALIGNMENT.R, comma: false);
        // Four digits make four slots. The start of 1000 and the target of 9000 fit in them, so no
        // slot is created while measuring.
        n.setNum(9999);
        n.setNum(1000);
        rig.Step(3);
        n.animNum("9000", 1f);
        rig.Step(2);

        // The first two frames are left out of the measurement. With 40 more the count is at frame
        // 42 of 60, so it is still running when the allocation is read.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(40);
        // Taken before the asserts, whose own allocations would otherwise be included.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(CP_Number.E_STATE.ANIM, n.ePhase);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Counting_before_setup_starts_nothing()
    {
        using var rig = new UiRig(overlays: false);
        var n = GX_ugUtility.createGo("Num", rig.Canvas).AddComponent<CP_Number>();
        // Without a glyph set the call has no effect: after 30 frames the phase is still INIT and
        // the text still empty.
        n.animNum("50", 0.3f);
        rig.Step(30);
        Assert.Equal(CP_Number.E_STATE.INIT, n.ePhase);
        Assert.Equal(string.Empty, n.sNum);
    }

    [Fact]
    public void A_missing_glyph_set_leaves_the_number_in_text_state()
    {
        using var rig = new UiRig(overlays: false);
        var n = GX_ugUtility.createGo("Num", rig.Canvas).AddComponent<CP_Number>();
        // A missing atlas raises no exception. The element falls into the TEXT phase, and the log
        // holds an error with the atlas name.
        n.setup_resource_atlas("text_numbers", "Atlas_Missing", ResourcePaths.Atlases, CP_Number.E_ALIGNMENT.C, false, 0, CP_Number.E_PACK.EQUALITY, 0f);
        Assert.Equal(CP_Number.E_STATE.TEXT, n.ePhase);
        Assert.Contains(rig.Game.Logs.Errors, e => e.Contains("Atlas_Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sprite_cache_finds_by_key_and_keeps_system_entries_on_a_plain_unload()
    {
        using var rig = new UiRig(overlays: false);
        var cache = GX_Sprite.getInstance;
        cache.init();
        var texture = new Texture2D("t", 4, 4);
        var chara = new Sprite("chara_3", texture, new RectangleF(0, 0, 4, 4), new Vector2(0.5f));
        cache.add("chara_3", chara, GX_Sprite.E_LOAD_TYPE.SYS);
        // Stored under "game" although the sprite is named "g", so finding it again depends on the
        // key alone.
        cache.add("game", new Sprite("g", texture, new RectangleF(0, 0, 4, 4), new Vector2(0.5f)), GX_Sprite.E_LOAD_TYPE.GAME);

        Assert.Same(chara, cache.getSprite("chara_3", ""));
        // An unknown key gives null rather than an exception.
        Assert.Null(cache.getSprite("absent", "x"));
        // Without the flag, unload skips the SYS entry but removes the GAME one; with true it
        // removes SYS as well.
        cache.unload("chara_3", false);
        cache.unload("game", false);
        Assert.True(cache.isLoadSprite("chara_3"));
        Assert.False(cache.isLoadSprite("game"));
        cache.unload("chara_3", true);
        Assert.False(cache.isLoadSprite("chara_3"));
    }
}
