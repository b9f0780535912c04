using System.Collections.Generic;
using System.Globalization;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Services;
using Hopspire.Services.Ads;
using Hopspire.Services.Share;
using Hopspire.UI;

namespace Hopspire.Screens;

/// <summary>
/// The page after a run: it opens the result window once the curtain has closed (or after a second), and when home
/// or retry has closed the window it rotates the stage every third run and reloads the main scene.
/// </summary>
public sealed class ResultPage : Page
{
    public override string PageKey => PageNames.Result;

    public const string PillarTextureKey = "PILLAR_TEXTURES_{0}";

    /// <summary>Runs between automatic stage changes.</summary>
    public const int BackgroundChangeRuns = 3;

    /// <summary>Rotation picks stages 1 … 5; the last stage is only ever chosen.</summary>
    public const int RotationStageEnd = 6;

    public MainScene? Main { get; set; }

    /// <summary>Seconds waited in <see cref="Page.Phase.ActIn"/> for the curtain.</summary>
    public float Time { get; set; }

    protected override void OnCreate()
    {
        Main = World.Require(SceneObjectNames.Main).RequireComponent<MainScene>();
        base.OnCreate();
    }

    protected override void OnUpdate()
    {
        if (World.Get<WindowManager>().IsDrawWindow())
        {
            return;
        }

        switch (CurrentPhase)
        {
            case Phase.ActIn:
                if (!World.Require<Curtain>().IsWait())
                {
                    Time += World.Time.FrameDeltaTime;
                    if (Time < 1f)
                    {
                        return;
                    }
                }

                var name = GameMaster.GetLanguage(World) == SystemLanguage.Japanese ? WindowNames.Result : WindowNames.ResultEnglish;
                World.Get<WindowManager>().AddLoadWindow(WindowManager.AddMode.Change, name, ResourcePaths.Windows, null, null, null, null, null);
                UpdateActIn();
                break;
            case Phase.ActOut:
                UpdateActOut();
                Main?.CheckServiceAuthenticate();
                World.Get<AdsManager>().ReloadAll();
                break;
            case Phase.Hide:
                if (IsPartsAnimationComplete())
                {
                    CurrentPhase = Phase.None;
                    RotateStage();
                    Main?.ChangeScene(GameMain.SceneId.Main);
                }

                break;
        }
    }

    /// <summary>Leaves the page (home or retry).</summary>
    public void GotoNext() => CurrentPhase = Phase.ActOut;

    /// <summary>Shares the last screenshot with the score message.</summary>
    public void Share()
    {
        var japanese = GameMaster.GetLanguage(World) == SystemLanguage.Japanese;
        var format = japanese ? GameConstants.ShareMessageJapanese : GameConstants.ShareMessageEnglish;
        var store = World.Get<GameSettings>().Store;
        var message = string.Format(CultureInfo.InvariantCulture, format, World.Get<GameData>().CurrentFloor, store.ShareUrlIos, store.ShareUrlAndroid);
        if (Replays.RunPlan.Of(World).RunDaily is { } day)
        {
            message = Replays.DailyTower.ShareLine(day, japanese) + "\n" + message;
        }

        World.Trace("share", "floor", World.Get<GameData>().CurrentFloor);
        Main?.Share(message, OnShared);
    }

    /// <summary>Every third run another stage of the first five, drawn at random; stored so the next launch keeps it.</summary>
    internal void RotateStage()
    {
        var data = World.Get<GameData>();
        if (data.BackgroundChangeCount != BackgroundChangeRuns)
        {
            return;
        }

        data.BackgroundChangeCount = 0;
        var stage = data.StageIndex;
        while (stage == data.StageIndex)
        {
            stage = World.Random.Range(1, RotationStageEnd);
        }

        data.StageIndex = stage;
        data.SetPlayerPreferences(GameData.PreferenceId.StageIndex, stage);
        World.Trace("stage", "index", stage, "cause", "rotation");
        SetStageBackground(World, stage);
    }

    /// <summary>Puts stage <paramref name="stage"/>'s pillar texture on every renderer under "Background".</summary>
    public static void SetStageBackground(World world, int stage)
    {
        var n = stage.ToString(CultureInfo.InvariantCulture);
        var texture = world.Require<ResourceManager>().Load<Texture2D>(string.Format(CultureInfo.InvariantCulture, PillarTextureKey, n), ResourcePaths.BackdropTexturePrefix + n);
        var background = world.Require(StageObjectNames.Background);
        foreach (var renderer in background.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.Material.SetTexture(Material.MainTextureProperty, texture);
        }
    }

    /// <summary>The share sheet took the picture: a short notice says where it was saved.</summary>
    private void OnShared(GameObject? go, WindowManager.ButtonType type)
    {
        var japanese = GameMaster.GetLanguage(World) == SystemLanguage.Japanese;
        var param = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [WindowManager.KeyTitle] = japanese ? "シェア" : "Share",
            [WindowManager.KeyMessage] = Sharing.GetShareNotice(World, Sharing.GetSharePath(World, MainScene.ShareFileName)),
            [WindowManager.KeyCenterClickSound] = GameConstants.SeButtonOn,
        };
        World.Get<WindowManager>().AddCommonWindow(WindowManager.AddMode.Add, WindowNames.ShareNotice, param, 1, 0f, OnNoticeClick);
    }

    private void OnNoticeClick(GameObject? go, WindowManager.ButtonType type)
    {
        var windows = World.Get<WindowManager>();
        windows.CloseWindow(windows.GetCurrentWindow()?.GetPreviousWindowId() ?? 0);
    }
}
