using Hopspire.Content.Art;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Tests.Ui;
using static Hopspire.GS_WindowMng;

namespace Hopspire.Tests.Screens;

public class StageSelectTests
{
    private static Action<GameData> Returning(int stage) => data =>
    {
        TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0)(data);
        data.setPlayerPrefs(GameData.E_PREFS.STAGE_IDX, stage);
    };

    /// <summary>Opens the stage select from the title's bottom bar and waits for the marks to come up.</summary>
    private static PL_WinStageSelect Open(TitleRig rig)
    {
        rig.WaitForTitle();
        rig.Press(Title.UNDER_BTN + "/Btn_StageSelect");
        var window = Assert.IsType<PL_WinStageSelect>(rig.Windows.getCurrentWindow());
        rig.StepUntil(() => window.listBtn[0].Transform.Find(PL_WinStageSelect.IMG_BTN_OFF)!.GameObject.ActiveInHierarchy, "the marks coming up");
        return window;
    }

    private static bool Marked(PL_WinStageSelect window, int stage, string mark) =>
        window.listBtn[stage - 1].Transform.Find(mark)!.GameObject.ActiveInHierarchy;

    private static void Tap(GameObject go) => go.GetComponent<Button>()!.Press();

    [Fact]
    public void The_window_shows_six_photographed_stages_shaking_out_of_step_with_the_current_one_marked()
    {
        using var rig = new TitleRig(Returning(3));
        var window = Open(rig);

        Assert.Equal(PL_WinStageSelect.STAGE_BUTTONS, window.listBtn.Select(b => b.Name));
        for (var stage = 1; stage <= 6; stage++)
        {
            Assert.Equal(stage == 3, Marked(window, stage, PL_WinStageSelect.IMG_BTN_ON));
            Assert.True(Marked(window, stage, PL_WinStageSelect.IMG_BTN_OFF));
            var photo = window.listBtn[stage - 1].Transform.Find(PL_WinStageSelect.IMG_PHOTO)!.GetComponent<Image>()!;
            Assert.Equal(StagePhotos.PREFIX + stage, photo.Sprite!.Name);
        }

        Assert.Equal(6, window.listAnim.Select(a => a.Speed).Distinct().Count());
        Assert.All(window.listAnim, a => Assert.InRange(a.Speed, 0.9f, 1.4f));
        Assert.All(window.listAnim, a => Assert.InRange(a.GetFloat(PL_WinStageSelect.BLEND_SHAKING), 0f, 1f));
        var tilts = window.listBtn.Select(b => b.Transform.LocalEulerAngles.Z).ToList();
        Assert.Contains(tilts, z => MathF.Abs(z) > 0.1f && MathF.Abs(z - 360f) > 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_current_stages_button_or_photo_changes_nothing_and_leaves_the_window_open(bool photo)
    {
        using var rig = new TitleRig(Returning(2));
        var window = Open(rig);
        rig.Data.BgChangeCount = 2;
        var button = window.listBtn[1];

        Tap(photo ? button.Transform.Find(PL_WinStageSelect.IMG_PHOTO)!.GameObject : button);
        rig.Step(UiRig.AnimFrames);

        Assert.Equal((2, 2), (rig.Data.StageIndex, rig.Data.BgChangeCount));
        Assert.Same(window, rig.Windows.getCurrentWindow());
        Assert.True(Settled(window));
    }

    [Fact]
    public void Taps_while_the_window_slides_in_are_ignored()
    {
        using var rig = new TitleRig(Returning(1));
        rig.WaitForTitle();
        rig.Press(Title.UNDER_BTN + "/Btn_StageSelect");
        var window = Assert.IsType<PL_WinStageSelect>(rig.Windows.getCurrentWindow());
        rig.Step();

        Tap(window.listBtn[4]);

        Assert.Equal(1, rig.Data.StageIndex);
    }

    [Fact]
    public void Choosing_stage_6_makes_it_current_and_stored_restarts_the_rotation_and_dresses_the_scene()
    {
        using var rig = new TitleRig(Returning(2));
        var events = new TraceLines();
        rig.World.TraceSink = events;
        var window = Open(rig);
        rig.Data.BgChangeCount = 2;

        Tap(window.listBtn[5].Transform.Find(PL_WinStageSelect.IMG_PHOTO)!.GameObject);

        Assert.Equal((6, 0), (rig.Data.StageIndex, rig.Data.BgChangeCount));
        Assert.Equal(6, rig.Game.Preferences.GetInt("STAGE_IDX", -1));
        Assert.Contains("stage 6 choice", events.All);
        Assert.True(Marked(window, 6, PL_WinStageSelect.IMG_BTN_ON) && !Marked(window, 2, PL_WinStageSelect.IMG_BTN_ON));
        rig.StepUntil(() => !rig.Windows.isDrawWindow(), "the title closing the window");
        Assert.True(rig.Shown(Title.UNDER_BTN));

        var pillar = rig.World.Find("Background")!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal("BG_6", pillar.Material.MainTexture!.Name);
        rig.Step();
        var tiles = rig.World.FindObjectsOfType<PT_Floor>().SelectMany(f => f.renderers).Where(r => r.GameObject.Name != PT_Floor.KEEP_TEXTURE_NAME).ToList();
        Assert.NotEmpty(tiles);
        Assert.All(tiles, r => Assert.Equal("FLOOR_6", r.Material.MainTexture!.Name));
        Assert.Equal(StagePalette.For(6).Fog, rig.World.Rendering.Settings.FogColor);

        using var next = rig.Game.Restart();
        next.World.MakeCurrent();
        var data = new GameData();
        data.init();
        data.loadAll();
        Assert.Equal(6, data.StageIndex);
    }

    [Fact]
    public void The_back_key_leaves_through_the_centre_callback_silently_and_the_close_button_through_the_close_callback()
    {
        using var rig = new ScreenRig();
        var calls = new List<E_BTN_TYPE>();
        void Record(GameObject? go, E_BTN_TYPE type) => calls.Add(type);
        rig.Windows.addLoadWindow(E_ADD_MODE.CHANGE, WindowNames.StageSelectEnglish, ResourcePaths.Windows, null, Record, Record, Record, Record);
        rig.Ui.Step(UiRig.AnimFrames);
        var window = (PL_WinStageSelect)rig.Windows.getCurrentWindow()!;
        rig.Audio.stopSE();

        window.onClickEscape();
        rig.World.Tick(TestGame.Frame);
        Assert.Equal([E_BTN_TYPE.C], calls);
        Assert.False(rig.Audio.isPlaySe(), "the back key plays no sound");
        Assert.True(Marked(window, 1, PL_WinStageSelect.IMG_BTN_ON));

        window.onCloseButtonClick();
        Assert.Equal([E_BTN_TYPE.C, E_BTN_TYPE.CLOSE], calls);
        Assert.True(rig.Audio.isPlaySe(), "the close button plays the off sound");
        Assert.All(window.listBtn, b => Assert.False(Marked(window, PL_WinStageSelect.StageOf(b.Name), PL_WinStageSelect.IMG_BTN_OFF)));
    }

    private static bool Settled(PL_WinStageSelect window) => window.GetComponent<CP_DrawStyle>()!.getState() == CP_DrawStyle.E_ACT_STATE.PLAY;
}
