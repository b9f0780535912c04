/*
 * Checks the picture that is shared after a run: which record label it shows, its score, its size
 * and the avatars drawn at random into three slots. The constructor builds by hand the small
 * object tree that ShareFrame works on, then calls Init. Tests of the slots call Own to set up the
 * collection, SetFrame to draw, and Shown to read the result. As the draw is random, they repeat
 * it hundreds of times and check shares within wide limits.
 */
using Hopspire.Assets;
using Hopspire.Content.Art;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.Services.Share;
using Hopspire.Tests.UI;
using Hopspire.UI;

namespace Hopspire.Tests.Gameplay;

/// <summary>
/// xUnit creates a new instance for each test, so the constructor and Dispose give every test its
/// own world.
/// </summary>
public sealed class ScreenshotFrameTests : IDisposable
{
    private readonly UiRig _rig = new(overlays: false);
    private readonly GameObject[] _slots = new GameObject[3];
    private readonly ShareFrame _frames = new();

    public ScreenshotFrameTests()
    {
        var world = _rig.World;
        // The art has to be registered before the sprite cache is initialised from it.
        ArtContent.Register(world.Resources);
        _rig.World.Get<SpriteCache>().Init();
        var camera = new GameObject(world, "SS_Camera").AddComponent<Camera>();
        new GameObject(world, "ScreenShot").AddComponent<ScreenshotCapture>().Camera3D = camera;
        var canvas = new GameObject(world, ShareFrame.CanvasName, rect: true);
        canvas.AddComponent<Canvas>();
        foreach (var record in new[] { "Record", "Record_en" })
        {
            // Nested from the outside in: the canvas holds the record and the record holds its
            // Score, which gives the path Record_en/Score used below.
            new GameObject("Score", new GameObject(record, canvas.Transform, rect: true).Transform, rect: true).AddComponent<SpriteNumber>();
        }

        var a = new GameObject("A", new GameObject("Frame", canvas.Transform, rect: true).Transform, rect: true);
        for (var i = 0; i < _slots.Length; i++)
        {
            // The slots are named 0, 1 and 2, in the invariant culture so that the names do not
            // depend on the machine.
            _slots[i] = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), a.Transform, rect: true);
            _slots[i].AddComponent<Image>();
        }

        _rig.World.Get<GameData>().Avatars = GameData.DefaultAvatars();
        // Comes last, when the canvas, labels, slots and avatars all exist. Score is set after
        // this call without any further step.
        _frames.Init(world);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>Owns the avatars of <paramref name="ids"/>, in that order of acquisition; plays the first.</summary>
    private void Own(params int[] ids)
    {
        // The position in the list becomes the SortId, and AvatarIndex counts in that order, not
        // by id. Own(4, 11) gives avatar 4 the SortId 0 and avatar 11 the SortId 1, so 4 is played
        // and 11 is the other one.
        var data = _rig.World.Get<GameData>();
        for (var i = 0; i < ids.Length; i++)
        {
            var record = data.Avatars[ids[i].ToString(System.Globalization.CultureInfo.InvariantCulture)];
            record.IsOwned = 1;
            record.SortId = i;
        }

        data.AvatarIndex = 0;
    }

    /// <summary>
    /// Evaluated lazily from the live slots, so callers turn it into a list before the next draw
    /// changes them.
    /// </summary>
    private IEnumerable<string> Shown()
    {
        foreach (var slot in _slots)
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
        var canvas = _rig.World.Find(ShareFrame.CanvasName)!;
        Assert.False(canvas.Transform.Find("Record")!.GameObject.ActiveSelf);
        Assert.True(canvas.Transform.Find("Record_en")!.GameObject.ActiveSelf);
        Assert.Same(canvas.Transform.Find("Record_en/Score")!.GetComponent<SpriteNumber>(), _frames.Score);

        _rig.World.Get<GameData>().CurrentFloor = 1234;
        _frames.ScoreUpdate();
        Assert.Equal("1,234", _frames.Score!.Number);
        var shot = _rig.World.Find<ScreenshotCapture>()!;
        // Both sides equal the screen width of 640.
        Assert.Equal((640, 640), (shot.W, shot.H));
    }

    [Fact]
    public void Owning_only_the_avatar_played_leaves_the_frame_hidden()
    {
        // The avatar played is left out of the draw, so nothing remains to show and the whole
        // group is hidden, though the frame kind is still A.
        Own(7);
        _frames.SetFrame();
        Assert.False(_rig.World.Find(ShareFrame.CanvasName)!.Transform.Find("Frame/A")!.GameObject.ActiveSelf);
        Assert.Equal(ShareFrame.FrameKind.A, _frames.Frame);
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
            _frames.SetFrame();
            var pictures = Shown().ToList();
            Assert.True(pictures.Count <= 1);
            Assert.All(pictures, name => Assert.Equal("chara_11", name));
            shown += pictures.Count;
            for (var i = 0; i < _slots.Length; i++)
            {
                perSlot[i] += _slots[i].ActiveSelf ? 1 : 0;
            }
        }

        // 600 draws at one half give about 300, and 240 to 360 pass. Each slot should get a third
        // of those, about 100, with 60 to 141 allowed when 300 were shown.
        Assert.InRange(shown, runs * 0.4, runs * 0.6);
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
            _frames.SetFrame();
            var pictures = Shown().ToList();
            Assert.Equal(pictures.Count, pictures.Distinct().Count());
            Assert.DoesNotContain("chara_0", pictures);
            shown += pictures.Count;
            seen.UnionWith(pictures);
        }

        // Sorted as text, so chara_12 comes before chara_3. All five candidates must turn up over
        // the runs.
        Assert.Equal(["chara_12", "chara_15", "chara_3", "chara_6", "chara_9"], seen.Order());
        // 400 draws of three slots make 1200 chances; half is 600, and 480 to 720 pass.
        Assert.InRange(shown, runs * 3 * 0.4, runs * 3 * 0.6);
    }
}
