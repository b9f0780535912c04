using System.Collections.Generic;
using System.Globalization;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire;

/// <summary>
/// The page after a run: it opens the result window once the curtain has closed (or after a second), and when home
/// or retry has closed the window it rotates the stage every third run and reloads the main scene.
/// </summary>
public sealed class Result : GS_PageBase
{
    public override string keyName => PageNames.Result;

    public const string PILLAR_TEXTURE_KEY = "PILLAR_TEXTURES_{0}";

    /// <summary>Runs between automatic stage changes.</summary>
    public const int BG_CHANGE_RUNS = 3;

    /// <summary>Rotation picks stages 1 … 5; the last stage is only ever chosen.</summary>
    public const int ROTATION_STAGE_END = 6;

    public Main? main;

    /// <summary>Seconds waited in ACT_IN for the curtain.</summary>
    public float time;

    protected override void OnCreate()
    {
        main = World.Find(SceneObjectNames.Main)?.GetComponent<Main>();
        base.OnCreate();
    }

    protected override void OnUpdate()
    {
        if (GS_WindowMng.getInstance.isDrawWindow())
        {
            return;
        }

        switch (ePhase)
        {
            case E_PHASE.ACT_IN:
                if (!(PT_Curtain.getInstance?.isWait() ?? true))
                {
                    time += World.Time.FrameDeltaTime;
                    if (time < 1f)
                    {
                        return;
                    }
                }

                var name = GameMaster.getLanguage() == SystemLanguage.Japanese ? WindowNames.Result : WindowNames.ResultEnglish;
                GS_WindowMng.getInstance.addLoadWindow(GS_WindowMng.E_ADD_MODE.CHANGE, name, ResourcePaths.Windows, null, null, null, null, null);
                updateActIn();
                break;
            case E_PHASE.ACT_OUT:
                updateActOut();
                main?.checkServiceAuthenticate();
                GS_Ads.getInstance.ReloadAll();
                break;
            case E_PHASE.HIDE:
                if (isPartsAnimComplete())
                {
                    ePhase = E_PHASE.NONE;
                    RotateStage();
                    main?.changeScene(GameMain.E_SCENE.MAIN);
                }

                break;
        }
    }

    /// <summary>Leaves the page (home or retry).</summary>
    public void gotoNext() => ePhase = E_PHASE.ACT_OUT;

    /// <summary>Shares the last screenshot with the score message.</summary>
    public void share()
    {
        var format = GameMaster.getLanguage() == SystemLanguage.Japanese ? GameDef.SHARE_MESS_JP : GameDef.SHARE_MESS_EN;
        var message = string.Format(CultureInfo.InvariantCulture, format, GameData.getInstance.CurrentFloor, GameDef.SHARE_URL_IOS, GameDef.SHARE_URL_ANDROID);
        World.Trace("share", "floor", GameData.getInstance.CurrentFloor);
        main?.share(message, _onShared);
    }

    /// <summary>Every third run another stage of the first five, drawn at random; stored so the next launch keeps it.</summary>
    internal void RotateStage()
    {
        var data = GameData.getInstance;
        if (data.BgChangeCount != BG_CHANGE_RUNS)
        {
            return;
        }

        data.BgChangeCount = 0;
        var stage = data.StageIndex;
        while (stage == data.StageIndex)
        {
            stage = World.Random.Range(1, ROTATION_STAGE_END);
        }

        data.StageIndex = stage;
        data.setPlayerPrefs(GameData.E_PREFS.STAGE_IDX, stage);
        World.Trace("stage", "index", stage, "cause", "rotation");
        setStageBackground(stage);
    }

    /// <summary>Puts stage <paramref name="nStage"/>'s pillar texture on every renderer under "Background".</summary>
    public static void setStageBackground(int nStage)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is current on this thread.");
        var n = nStage.ToString(CultureInfo.InvariantCulture);
        var texture = GS_ResourceMng.getInstance?.load<Texture2D>(string.Format(CultureInfo.InvariantCulture, PILLAR_TEXTURE_KEY, n), ResourcePaths.BackdropTexturePrefix + n);
        if (world.Find("Background") is not { } background)
        {
            return;
        }

        foreach (var renderer in background.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.Material.SetTexture(Material.MainTextureProperty, texture);
        }
    }

    /// <summary>The share sheet took the picture: a short notice says where it was saved.</summary>
    private void _onShared(GameObject? go, GS_WindowMng.E_BTN_TYPE eType)
    {
        var japanese = GameMaster.getLanguage() == SystemLanguage.Japanese;
        var param = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GS_WindowMng.KEY_TITLE] = japanese ? "シェア" : "Share",
            [GS_WindowMng.KEY_MESSAGE] = GS_Share.getShareNotice(GS_Share.getSharePath(Main.SHARE_FILE_NAME)),
            [GS_WindowMng.KEY_SE_C_CLICK] = GameDef.SE_BUTTON_ON,
        };
        GS_WindowMng.getInstance.addCommonWindow(GS_WindowMng.E_ADD_MODE.ADD, WindowNames.ShareNotice, param, 1, 0f, _onNoticeClick);
    }

    private static void _onNoticeClick(GameObject? go, GS_WindowMng.E_BTN_TYPE eType)
    {
        var windows = GS_WindowMng.getInstance;
        windows.closeWindow(windows.getCurrentWindow()?.getPrevWindowId() ?? 0);
    }
}
