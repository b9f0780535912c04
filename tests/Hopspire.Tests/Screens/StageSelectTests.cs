/*
 * Tests the stage select window: how it shows the six stages, when it ignores a tap, and what a
 * new choice changes. Most of it runs on a TitleRig, where the title reacts to the choice by
 * closing the window and the scene takes on the new stage; the callback test uses a ScreenRig with
 * plain recorders in the title's place. Open waits for the marks on the buttons, which appear
 * after the window itself, so a test about early taps does not use it. Stages count from 1 while
 * the button list counts from 0.
 */
using Hopspire.Assets;
using Hopspire.Content.Art.Stage;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.Tests.UI;
using Hopspire.UI;
using static Hopspire.UI.WindowManager;

namespace Hopspire.Tests.Screens;

public class StageSelectTests
{
    /// <summary>
    /// Builds the callback that prepares the player data; the stage is written after the returning
    /// player's defaults so that it is not overwritten by them.
    /// </summary>
    private static Action<GameData> Returning(int stage) => data =>
    {
        TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0)(data);
        data.SetPlayerPreferences(GameData.PreferenceId.StageIndex, stage);
    };

    /// <summary>Opens the stage select from the title's bottom bar and waits for the marks to come up.</summary>
    private static StageSelectWindow Open(TitleRig rig)
    {
        rig.WaitForTitle();
        rig.Press(TitlePage.UnderButtonName + "/Btn_StageSelect");
        var window = Assert.IsType<StageSelectWindow>(rig.Windows.GetCurrentWindow());
        // The off mark comes up on every button, the current stage's included, so the first button
        // will do as a signal whichever stage is stored.
        rig.StepUntil(() => window.Buttons[0].Transform.Find(StageSelectWindow.ImageButtonOff)!.GameObject.ActiveInHierarchy, "the marks coming up");
        return window;
    }

    /// <summary>
    /// Shifts from stage number to list index: stage 6 is Buttons[5].
    /// </summary>
    private static bool Marked(StageSelectWindow window, int stage, string mark) =>
        window.Buttons[stage - 1].Transform.Find(mark)!.GameObject.ActiveInHierarchy;

    private static void Tap(GameObject go) => go.GetComponent<Button>()!.Press();

    [Fact]
    public void The_window_shows_six_photographed_stages_shaking_out_of_step_with_the_current_one_marked()
    {
        using var rig = new TitleRig(Returning(3));
        var window = Open(rig);

        Assert.Equal(StageSelectWindow.StageButtons, window.Buttons.Select(b => b.Name));
        for (var stage = 1; stage <= 6; stage++)
        {
            // The on mark is added to the off mark, not swapped for it, so stage 3 shows both and
            // the other five only the off mark.
            Assert.Equal(stage == 3, Marked(window, stage, StageSelectWindow.ImageButtonOn));
            Assert.True(Marked(window, stage, StageSelectWindow.ImageButtonOff));
            var photo = window.Buttons[stage - 1].Transform.Find(StageSelectWindow.ImagePhoto)!.GetComponent<Image>()!;
            Assert.Equal(StagePhotos.Prefix + stage, photo.Sprite!.Name);
        }

        // Six different speeds keep the photos from swinging in unison.
        Assert.Equal(6, window.Animations.Select(a => a.Speed).Distinct().Count());
        Assert.All(window.Animations, a => Assert.InRange(a.Speed, 0.9f, 1.4f));
        Assert.All(window.Animations, a => Assert.InRange(a.GetFloat(StageSelectWindow.BlendShaking), 0f, 1f));
        var tilts = window.Buttons.Select(b => b.Transform.LocalEulerAngles.Z).ToList();
        // Angles read from 0 to 360, so a slight tilt to the other side appears just below 360: -2
        // reads as 358 and counts as tilted, -0.05 reads as 359.95 and does not.
        Assert.Contains(tilts, z => MathF.Abs(z) > 0.1f && MathF.Abs(z - 360f) > 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_current_stages_button_or_photo_changes_nothing_and_leaves_the_window_open(bool photo)
    {
        using var rig = new TitleRig(Returning(2));
        var window = Open(rig);
        // Choosing another stage sets this count back to 0, so a value of 2 reveals whether the
        // tap was wrongly taken as a choice.
        rig.Data.BackgroundChangeCount = 2;
        var button = window.Buttons[1];

        Tap(photo ? button.Transform.Find(StageSelectWindow.ImagePhoto)!.GameObject : button);
        // Long enough for a closing animation to finish, so a window still in place was really
        // left open.
        rig.Step(UiRig.AnimationFrames);

        Assert.Equal((2, 2), (rig.Data.StageIndex, rig.Data.BackgroundChangeCount));
        Assert.Same(window, rig.Windows.GetCurrentWindow());
        Assert.True(Settled(window));
    }

    [Fact]
    public void Taps_while_the_window_slides_in_are_ignored()
    {
        using var rig = new TitleRig(Returning(1));
        rig.WaitForTitle();
        rig.Press(TitlePage.UnderButtonName + "/Btn_StageSelect");
        var window = Assert.IsType<StageSelectWindow>(rig.Windows.GetCurrentWindow());
        // A single frame leaves the window sliding in, when a tap on stage 5 must have no effect.
        rig.Step();

        Tap(window.Buttons[4]);

        Assert.Equal(1, rig.Data.StageIndex);
    }

    [Fact]
    public void Choosing_stage_6_makes_it_current_and_stored_restarts_the_rotation_and_dresses_the_scene()
    {
        using var rig = new TitleRig(Returning(2));
        var events = new TraceLines();
        rig.World.TraceSink = events;
        var window = Open(rig);
        rig.Data.BackgroundChangeCount = 2;

        Tap(window.Buttons[5].Transform.Find(StageSelectWindow.ImagePhoto)!.GameObject);

        Assert.Equal((6, 0), (rig.Data.StageIndex, rig.Data.BackgroundChangeCount));
        Assert.Equal(6, rig.Game.Preferences.GetInt("STAGE_IDX", -1));
        Assert.Contains("stage 6 choice", events.All);
        Assert.True(Marked(window, 6, StageSelectWindow.ImageButtonOn) && !Marked(window, 2, StageSelectWindow.ImageButtonOn));
        rig.StepUntil(() => !rig.Windows.IsDrawWindow(), "the title closing the window");
        Assert.True(rig.Shown(TitlePage.UnderButtonName));

        var pillar = rig.World.Find("Background")!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal("BG_6", pillar.Material.MainTexture!.Name);
        rig.Step();
        // Renderers with the keep-texture name are left out, as they are not expected to wear the
        // stage's texture. NotEmpty comes first because All would pass on an empty list.
        var tiles = rig.World.FindObjectsOfType<Floor>().SelectMany(f => f.Renderers).Where(r => r.GameObject.Name != Floor.KeepTextureName).ToList();
        Assert.NotEmpty(tiles);
        Assert.All(tiles, r => Assert.Equal("FLOOR_6", r.Material.MainTexture!.Name));
        Assert.Equal(StagePalette.For(6).Fog, rig.World.Rendering.Settings.FogColor);

        // Loading in a restarted game shows that the choice survives in the store and not just in
        // this run's GameData.
        using var next = rig.Game.Restart();
        var data = next.World.Get<GameData>();
        data.Init();
        data.LoadAll();
        Assert.Equal(6, data.StageIndex);
    }

    [Fact]
    public void The_back_key_leaves_through_the_centre_callback_silently_and_the_close_button_through_the_close_callback()
    {
        using var rig = new ScreenRig();
        var calls = new List<ButtonType>();
        void Record(GameObject? go, ButtonType type) => calls.Add(type);
        // The same recorder sits in all four callback places, so the list tells by type which one
        // was used. It closes nothing, which leaves the window open for the second half.
        rig.Windows.AddLoadWindow(AddMode.Change, WindowNames.StageSelectEnglish, ResourcePaths.Windows, null, Record, Record, Record, Record);
        rig.Ui.Step(UiRig.AnimationFrames);
        var window = (StageSelectWindow)rig.Windows.GetCurrentWindow()!;
        rig.Audio.StopSe();

        window.OnClickEscape();
        rig.World.Tick(TestGame.Frame);
        Assert.Equal([ButtonType.Center], calls);
        Assert.False(rig.Audio.IsPlaySe(), "the back key plays no sound");
        Assert.True(Marked(window, 1, StageSelectWindow.ImageButtonOn));

        window.OnCloseButtonClick();
        Assert.Equal([ButtonType.Center, ButtonType.Close], calls);
        Assert.True(rig.Audio.IsPlaySe(), "the close button plays the off sound");
        // The close button takes the marks down at once, while after the back key they were still
        // up. StageOf turns a button's name back into the number that Marked expects.
        Assert.All(window.Buttons, b => Assert.False(Marked(window, StageSelectWindow.StageOf(b.Name), StageSelectWindow.ImageButtonOff)));
    }

    private static bool Settled(StageSelectWindow window) => window.GetComponent<DrawStyle>()!.GetState() == DrawStyle.ActState.Play;
}
