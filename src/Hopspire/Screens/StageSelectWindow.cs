using System.Collections.Generic;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.UI;

namespace Hopspire.Screens;

/// <summary>
/// The stage select window: six gently shaking stage buttons with their photos, the current one marked. Choosing
/// another stage makes it current (stored, so it survives a restart), restarts the automatic rotation count, puts
/// its background up at once and hands the window back to the opener through the centre callback.
/// </summary>
public sealed class StageSelectWindow : Window, IRequiresParts
{
    public const string ImageButtonOn = "Img_Btn_On";
    public const string ImageButtonOff = "Img_Btn_Off";
    public const string ImagePhoto = "Img_Photo";
    public const string BlendShaking = "BlendShaking";

    /// <summary>The stage buttons in stage order: "Btn_Stage0" is stage 1.</summary>
    public static readonly string[] StageButtons = ["Btn_Stage0", "Btn_Stage1", "Btn_Stage2", "Btn_Stage3", "Btn_Stage4", "Btn_Stage5"];

    /// <summary>The stage buttons' shaking animators, one per button.</summary>
    public List<Animator> Animations { get; set; } = new();

    /// <summary>The six stage buttons in stage order.</summary>
    public List<GameObject> Buttons { get; set; } = new();

    private DrawStyle? _style;

    private DrawStyle? Style => _style ??= GetComponent<DrawStyle>();

    public void RequireParts()
    {
        if (Buttons.Count == 0)
        {
            throw RequiredLookupException.Logged(World, $"the StageSelectWindow on \"{Transform.HierarchyPath}\" has no stage buttons");
        }

        foreach (var button in Buttons)
        {
            button.Transform.Require<Button>(ImagePhoto);
            button.Transform.Require(ImageButtonOn);
            button.Transform.Require(ImageButtonOff);
        }
    }

    protected override void OnCreate()
    {
        RequireParts();
        foreach (var button in Buttons)
        {
            var go = button;
            if (go.GetComponent<Button>() is { } face)
            {
                face.OnClick = () => OnClickButton(go);
            }

            var photo = go.Transform.Require(ImagePhoto).GameObject;
            photo.RequireComponent<Button>().OnClick = () => OnClickPhoto(photo);
        }
    }

    public override void SetParameter(Dictionary<string, string>? parameters)
    {
        if (parameters is not null && parameters.TryGetValue(WindowManager.KeyEnableEscape, out var escape))
        {
            EnableEscape = escape == "1";
        }
    }

    protected override void OnStart()
    {
        // Windows belong to the boot's overlay, not to a scene: they take the size of the scene's canvas when it has one.
        if (GameObject.RectTransform is { } window && World.Find(SceneBase.UiCanvas)?.RectTransform is { } canvas)
        {
            window.SizeDelta = canvas.SizeDelta;
        }

        // Out of step: each button shakes at its own pace and in its own blend of the two shakes.
        var random = World.Random;
        foreach (var anim in Animations)
        {
            anim.Speed = 0.9f + (0.5f * random.Value);
            anim.SetFloat(BlendShaking, random.Value);
        }

        HideMarks();
        Style?.SetEvent(DrawButton, null);
    }

    /// <summary>Marks the current stage's button "on" and the others "off".</summary>
    public void DrawButton()
    {
        foreach (var button in Buttons)
        {
            Mark(button, ImageButtonOff, true);
            Mark(button, ImageButtonOn, false);
        }

        var current = World.Get<GameData>().StageIndex - 1;
        if (current >= 0 && current < Buttons.Count)
        {
            Mark(Buttons[current], ImageButtonOn, true);
        }
    }

    public void OnClickButton(GameObject go) => Choose(go.Name);

    /// <summary>A photo stands for the button it sits in.</summary>
    public void OnClickPhoto(GameObject go) => Choose(go.Transform.Parent?.GameObject.Name);

    /// <summary>The stage (1 … 6) a button name stands for, or 0 for any other name.</summary>
    public static int StageOf(string? name) => name is null ? 0 : Array.IndexOf(StageButtons, name) + 1;

    private void Choose(string? name)
    {
        var stage = StageOf(name);
        var data = World.Get<GameData>();
        if (!Settled() || stage == 0 || stage == data.StageIndex)
        {
            return;
        }

        data.StageIndex = stage;
        data.BackgroundChangeCount = 0;
        data.SetPlayerPreferences(GameData.PreferenceId.StageIndex, stage);
        World.Trace("stage", "index", stage, "cause", "choice");
        DrawButton();
        OnCenterClick?.Invoke(GameObject, WindowManager.ButtonType.Center);
        ResultPage.SetStageBackground(World, stage);
        World.Get<AudioManager>().PlaySe(GameConstants.SeButtonOn);
    }

    /// <summary>The back key leaves through the centre callback, silently.</summary>
    public override void OnClickEscape()
    {
        if (!EnableEscape || Style is not { } s || (s.GetState() != DrawStyle.ActState.Play && s.IsDrawAnimation()))
        {
            return;
        }

        OnCenterClick?.Invoke(GameObject, WindowManager.ButtonType.Center);
    }

    public void OnRightButtonClick() => Edge(SeRightClick, OnRightClick, WindowManager.ButtonType.Right);

    public void OnLeftButtonClick() => Edge(SeLeftClick, OnLeftClick, WindowManager.ButtonType.Left);

    public void OnCenterButtonClick() => Edge(SeCenterClick, OnCenterClick, WindowManager.ButtonType.Center);

    public void OnCloseButtonClick()
    {
        if (!Settled())
        {
            return;
        }

        var audio = World.Get<AudioManager>();
        if (SeCloseClick.Length > 0)
        {
            audio.PlaySe(SeCloseClick);
        }

        if (OnCloseClick is { } close)
        {
            close(GameObject, WindowManager.ButtonType.Close);
        }
        else
        {
            World.Get<WindowManager>().CloseWindow(PreviousId);
        }

        audio.PlaySe(GameConstants.SeButtonOff);
        HideMarks();
    }

    private void Edge(string sound, WindowManager.OnButtonClick? callback, WindowManager.ButtonType type)
    {
        if (Style?.GetState() != DrawStyle.ActState.Play)
        {
            return;
        }

        if (sound.Length > 0)
        {
            World.Get<AudioManager>().PlaySe(sound);
        }

        callback?.Invoke(GameObject, type);
    }

    private void HideMarks()
    {
        foreach (var button in Buttons)
        {
            Mark(button, ImageButtonOff, false);
            Mark(button, ImageButtonOn, false);
        }
    }

    private static void Mark(GameObject button, string child, bool shown) => button.Transform.Require(child).GameObject.SetActive(shown);

    private bool Settled() => Style is not { } s || (s.GetState() == DrawStyle.ActState.Play && !s.IsDrawAnimation());
}
