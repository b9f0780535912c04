using System.Collections.Generic;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The stage select window: six gently shaking stage buttons with their photos, the current one marked. Choosing
/// another stage makes it current (stored, so it survives a restart), restarts the automatic rotation count, puts
/// its background up at once and hands the window back to the opener through the centre callback.
/// </summary>
public sealed class PL_WinStageSelect : GS_WindowBase
{
    public const string IMG_BTN_ON = "Img_Btn_On";
    public const string IMG_BTN_OFF = "Img_Btn_Off";
    public const string IMG_PHOTO = "Img_Photo";
    public const string BLEND_SHAKING = "BlendShaking";

    /// <summary>The stage buttons in stage order: "Btn_Stage0" is stage 1.</summary>
    public static readonly string[] STAGE_BUTTONS = ["Btn_Stage0", "Btn_Stage1", "Btn_Stage2", "Btn_Stage3", "Btn_Stage4", "Btn_Stage5"];

    /// <summary>The stage buttons' shaking animators, one per button.</summary>
    public List<Animator> listAnim = new();

    /// <summary>The six stage buttons in stage order.</summary>
    public List<GameObject> listBtn = new();

    private CP_DrawStyle? style;

    private CP_DrawStyle? Style => style ??= GetComponent<CP_DrawStyle>();

    protected override void OnCreate()
    {
        foreach (var button in listBtn)
        {
            var go = button;
            if (go.GetComponent<Button>() is { } face)
            {
                face.OnClick = () => onClickBtn(go);
            }

            if (go.Transform.Find(IMG_PHOTO)?.GameObject is { } photo && photo.GetComponent<Button>() is { } picture)
            {
                picture.OnClick = () => onClickPhoto(photo);
            }
        }
    }

    public override void setParam(Dictionary<string, string>? dicParam)
    {
        if (dicParam is not null && dicParam.TryGetValue(GS_WindowMng.KEY_ENABLE_ESCAPE, out var escape))
        {
            bEnableEscape = escape == "1";
        }
    }

    protected override void OnStart()
    {
        if (GameObject.RectTransform is { } window && World.Find(SceneBase.UI_CANVAS)?.RectTransform is { } canvas)
        {
            window.SizeDelta = canvas.SizeDelta;
        }

        // Out of step: each button shakes at its own pace and in its own blend of the two shakes.
        var random = World.Random;
        foreach (var anim in listAnim)
        {
            anim.Speed = 0.9f + (0.5f * random.Value);
            anim.SetFloat(BLEND_SHAKING, random.Value);
        }

        HideMarks();
        Style?.setEvent(_drawBtn, null);
    }

    /// <summary>Marks the current stage's button "on" and the others "off".</summary>
    public void _drawBtn()
    {
        foreach (var button in listBtn)
        {
            Mark(button, IMG_BTN_OFF, true);
            Mark(button, IMG_BTN_ON, false);
        }

        var current = GameData.getInstance.StageIndex - 1;
        if (current >= 0 && current < listBtn.Count)
        {
            Mark(listBtn[current], IMG_BTN_ON, true);
        }
    }

    public void onClickBtn(GameObject go) => Choose(go.Name);

    /// <summary>A photo stands for the button it sits in.</summary>
    public void onClickPhoto(GameObject go) => Choose(go.Transform.Parent?.GameObject.Name);

    /// <summary>The stage (1 … 6) a button name stands for, or 0 for any other name.</summary>
    public static int StageOf(string? name) => name is null ? 0 : Array.IndexOf(STAGE_BUTTONS, name) + 1;

    private void Choose(string? name)
    {
        var stage = StageOf(name);
        var data = GameData.getInstance;
        if (!Settled() || stage == 0 || stage == data.StageIndex)
        {
            return;
        }

        data.StageIndex = stage;
        data.BgChangeCount = 0;
        data.setPlayerPrefs(GameData.E_PREFS.STAGE_IDX, stage);
        World.Trace("stage", "index", stage, "cause", "choice");
        _drawBtn();
        onCenterClick?.Invoke(GameObject, GS_WindowMng.E_BTN_TYPE.C);
        Result.setStageBackground(stage);
        GS_AudioMng.getInstance.playSE(GameDef.SE_BUTTON_ON);
    }

    /// <summary>The back key leaves through the centre callback, silently.</summary>
    public override void onClickEscape()
    {
        if (!bEnableEscape || Style is not { } s || (s.getState() != CP_DrawStyle.E_ACT_STATE.PLAY && s.isDrawAnim()))
        {
            return;
        }

        onCenterClick?.Invoke(GameObject, GS_WindowMng.E_BTN_TYPE.C);
    }

    public void onRightButtonClick() => Edge(sSeRightClick, onRightClick, GS_WindowMng.E_BTN_TYPE.R);

    public void onLeftButtonClick() => Edge(sSeLeftClick, onLeftClick, GS_WindowMng.E_BTN_TYPE.L);

    public void onCenterButtonClick() => Edge(sSeCenterClick, onCenterClick, GS_WindowMng.E_BTN_TYPE.C);

    public void onCloseButtonClick()
    {
        if (!Settled())
        {
            return;
        }

        var audio = GS_AudioMng.getInstance;
        if (sSeCloseClick.Length > 0)
        {
            audio.playSE(sSeCloseClick);
        }

        if (onCloseClick is { } close)
        {
            close(GameObject, GS_WindowMng.E_BTN_TYPE.CLOSE);
        }
        else
        {
            GS_WindowMng.getInstance.closeWindow(nPrevId);
        }

        audio.playSE(GameDef.SE_BUTTON_OFF);
        HideMarks();
    }

    private void Edge(string sound, GS_WindowMng.OnButtonClick? callback, GS_WindowMng.E_BTN_TYPE type)
    {
        if (Style?.getState() != CP_DrawStyle.E_ACT_STATE.PLAY)
        {
            return;
        }

        if (sound.Length > 0)
        {
            GS_AudioMng.getInstance.playSE(sound);
        }

        callback?.Invoke(GameObject, type);
    }

    private void HideMarks()
    {
        foreach (var button in listBtn)
        {
            Mark(button, IMG_BTN_OFF, false);
            Mark(button, IMG_BTN_ON, false);
        }
    }

    private static void Mark(GameObject button, string child, bool shown) => button.Transform.Find(child)?.GameObject.SetActive(shown);

    private bool Settled() => Style is not { } s || (s.getState() == CP_DrawStyle.E_ACT_STATE.PLAY && !s.isDrawAnim());
}
