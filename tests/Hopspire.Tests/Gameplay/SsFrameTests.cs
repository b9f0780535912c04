/*
 * Tests PT_SsFrameMng, which fills the share picture with the record label, the score and up to
 * three avatars. The game data, sprites and screenshot object are reached through getInstance,
 * while the object tree is built by hand in the constructor and found again through the rig's
 * world. A slot test runs in the order Own, setFrame, Shown, and repeats the last two because the
 * draw is random. The limits on the counts are wide enough for chance and narrow enough to notice
 * a changed probability.
 */
using Hopspire.Content.Art;
using Hopspire.Content.Ui;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Tests.Ui;

namespace Hopspire.Tests.Gameplay;

public sealed class SsFrameTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the rig's world exists when the
    /// objects below are created. They are given no world themselves, yet rig.World finds them.
    /// </summary>
    private readonly UiRig rig = new(overlays: false);
    private readonly GameObject[] slots = new GameObject[3];
    private readonly PT_SsFrameMng frames = new();

    public SsFrameTests()
    {
        var world = rig.World;
        ArtContent.Register(world.Resources);
        // Follows the registration of the art, which the sprites come from.
        GX_Sprite.getInstance.init();
        var camera = new GameObject("SS_Camera").AddComponent<Camera>();
        new GameObject("ScreenShot").AddComponent<GX_ScreenShot>().cam3d = camera;
        var canvas = new GameObject(PT_SsFrameMng.CANVAS_NAME, rect: true);
        canvas.AddComponent<Canvas>();
        // Both languages get a label with a score of its own, so the test can tell that the right
        // one was picked and the other hidden.
        foreach (var record in new[] { "Record", "Record_en" })
        {
            new GameObject("Score", new GameObject(record, canvas.Transform, rect: true).Transform, rect: true).AddComponent<CP_Number>();
        }

        var a = new GameObject("A", new GameObject("Frame", canvas.Transform, rect: true).Transform, rect: true);
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), a.Transform, rect: true);
            slots[i].AddComponent<Image>();
        }

        // Replaces the avatar table with the defaults, so that ownership set by an earlier test
        // through the shared game data does not carry over. It happens before init.
        GameData.getInstance.dicChara = GameData.DefaultAvatars();
        frames.init();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Owns the avatars of <paramref name="ids"/>, in that order of acquisition; plays the first.</summary>
    private static void Own(params int[] ids)
    {
        // Ids are the keys of the table, as text; the loop index becomes the order of acquisition.
        // For Own(4, 11) the index 0 means avatar 4, which is why the test expects to see just
        // chara_11.
        var data = GameData.getInstance;
        for (var i = 0; i < ids.Length; i++)
        {
            var record = data.dicChara[ids[i].ToString(System.Globalization.CultureInfo.InvariantCulture)];
            record.IS_HAVE = 1;
            record.SORT_ID = i;
        }

        data.AvatarIndex = 0;
    }

    private IEnumerable<string> Shown()
    {
        // An inactive slot may still hold the sprite of an earlier draw, so the active flag
        // decides what counts as shown.
        foreach (var slot in slots)
        {
            if (slot.ActiveSelf)
            {
                yield return slot.GetComponent<Image>()!.Sprite!.Name;
            }
        }
    }

    [Fact]
    public void The_record_of_the_players_language_is_shown_and_scored_and_the_capture_is_a_square_of_the_screen_width()
    {
        var canvas = rig.World.Find(PT_SsFrameMng.CANVAS_NAME)!;
        Assert.False(canvas.Transform.Find("Record")!.GameObject.ActiveSelf);
        // The rig runs in English here, so the label with the _en suffix is the visible one and
        // the source of numScore.
        Assert.True(canvas.Transform.Find("Record_en")!.GameObject.ActiveSelf);
        Assert.Same(canvas.Transform.Find("Record_en/Score")!.GetComponent<CP_Number>(), frames.numScore);

        GameData.getInstance.CurrentFloor = 1234;
        // The floor is copied into the label by this call, with a comma between the thousands:
        // 1234 becomes 1,234.
        frames.scoreUpdate();
        Assert.Equal("1,234", frames.numScore!.sNum);
        var shot = GX_ScreenShot.getInstance!;
        Assert.Equal((640, 640), (shot.nW, shot.nH));
    }

    [Fact]
    public void Owning_only_the_avatar_played_leaves_the_frame_hidden()
    {
        Own(7);
        frames.setFrame();
        // With a single avatar owned there is no other to draw, and the parent of the slots is
        // switched off as a whole.
        Assert.False(rig.World.Find(PT_SsFrameMng.CANVAS_NAME)!.Transform.Find("Frame/A")!.GameObject.ActiveSelf);
        Assert.Equal(PT_SsFrameMng.E_FRAME.A, frames.eFrame);
    }

    [Fact]
    public void One_other_avatar_shows_in_at_most_one_slot_at_a_random_place_about_half_the_time()
    {
        Own(4, 11);
        var perSlot = new int[3];
        var shown = 0;
        const int runs = 600;
        for (var run = 0; run < runs; run++)
        {
            frames.setFrame();
            var pictures = Shown().ToList();
            // One candidate must not fill two slots, however many are free.
            Assert.True(pictures.Count <= 1);
            Assert.All(pictures, name => Assert.Equal("chara_11", name));
            shown += pictures.Count;
            for (var i = 0; i < slots.Length; i++)
            {
                perSlot[i] += slots[i].ActiveSelf ? 1 : 0;
            }
        }

        Assert.InRange(shown, runs * 0.4, runs * 0.6);
        // Measured against the number shown, not the number of runs: an even spread is 0.33, and a
        // fixed slot would give 1 for itself and 0 for the others.
        Assert.All(perSlot, count => Assert.InRange(count, shown * 0.2, shown * 0.47));
    }

    [Fact]
    public void Five_other_avatars_give_three_different_ones_each_shown_half_the_time()
    {
        Own(0, 3, 6, 9, 12, 15);
        var seen = new HashSet<string>();
        var shown = 0;
        const int runs = 400;
        for (var run = 0; run < runs; run++)
        {
            frames.setFrame();
            var pictures = Shown().ToList();
            // Equal counts before and after Distinct mean that no avatar appears twice in one
            // picture.
            Assert.Equal(pictures.Count, pictures.Distinct().Count());
            Assert.DoesNotContain("chara_0", pictures);
            shown += pictures.Count;
            seen.UnionWith(pictures);
        }

        Assert.Equal(["chara_12", "chara_15", "chara_3", "chara_6", "chara_9"], seen.Order());
        // Three slots in 400 draws give 1200 chances, of which about 600 should be filled.
        Assert.InRange(shown, runs * 3 * 0.4, runs * 3 * 0.6);
    }
}
