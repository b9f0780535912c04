/*
 * Assembles the main scene as one template tree. Register hands Build to the resource registry;
 * Build copies the stage and the camera rig from their own templates, hangs the capture and UI
 * cameras beside them, and lets FrontCanvas and ShareCanvas fill two of the four canvases, while
 * the other two get just an empty stretched layout. The methods share no state beyond the world
 * and the parent transform passed down. Names are part of the wiring: animation curves reach their
 * nodes by path, so renaming a node means renaming its curves as well.
 */
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Pages;
using Hopspire.Content.UI;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Services.Links;
using Hopspire.Services.Share;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.Scenes;

/// <summary>
/// The scene template "Scene/Main": the object "Main" with its controller, the object pool and the screenshot
/// capture; the stage and the camera rig with the background and curtain; the UI camera with the background canvas,
/// the page canvas "UI_Canvas/Layout" and the front canvas with the coin display; and "SS_Canvas", which only the
/// capture camera sees.
/// </summary>
public static class MainSceneTemplate
{
    /// <summary>The capture camera rides on the lens, so the share picture frames what the player sees.</summary>
    public const string CaptureCamera = "SS_Camera";

    public static void Register(World world) => world.Resources.Register(ResourcePaths.MainScene, Build);

    private static GameObject Build(World world)
    {
        var root = GameObject.CreateTemplate(world, SceneObjectNames.Main);
        root.AddComponent<ObjectPool>();
        var capture = root.AddComponent<ScreenshotCapture>();
        root.AddComponent<AppLauncher>();

        Piece(world, ResourcePaths.StageScene, root.Transform);
        var rig = Piece(world, ResourcePaths.StageCamera, root.Transform);
        // The rig must contain a camera, even if on an inactive object: the null-forgiving mark
        // skips the check, and the lines below use the result at once.
        var lensCamera = rig.GetComponentInChildren<Camera>(includeInactive: true)!;
        // Renames the camera in this scene's copy of the rig, since Piece returns a copy and not
        // the loaded template.
        lensCamera.GameObject.Name = Boot.Camera3D;

        var captureObject = new GameObject(CaptureCamera, lensCamera.Transform);
        var captureCamera = captureObject.AddComponent<Camera>();
        // Field of view and far clip are copied once, at build time; only the position and
        // rotation follow the lens, through the parent link.
        captureCamera.FieldOfView = lensCamera.FieldOfView;
        captureCamera.FarClip = lensCamera.FarClip;
        // Kept disabled so that it takes no part in ordinary rendering; the capture component
        // receives it through Camera3D.
        captureCamera.Enabled = false;
        capture.Camera3D = captureCamera;

        var uiCamera = new GameObject(SceneBase.UiCamera, root.Transform).AddComponent<Camera>();
        // Clearing depth alone keeps the picture already drawn, so the UI lands on top of the 3D
        // view. The mask has a single bit set, which limits this camera to the UI layer.
        uiCamera.ClearFlags = CameraClearFlags.Depth;
        uiCamera.CullingMask = 1 << SceneBase.UiLayer;
        uiCamera.Depth = 10f;

        Stretch(GameMaster.LayoutName, Canvas(SceneBase.BackgroundCanvas, root.Transform).Transform);
        Stretch(GameMaster.LayoutName, Canvas(SceneBase.UiCanvas, root.Transform).Transform);
        FrontCanvas(world, root.Transform);
        ShareCanvas(world, root.Transform);

        // The controller last: it finds the pieces above when it is created.
        root.AddComponent<MainScene>();
        return root;
    }

    /// <summary>
    /// Loads a registered template, copies it and parents the copy, so changes made here stay out
    /// of the shared resource. With worldPositionStays false the piece keeps its local pose
    /// relative to the parent. The path must already be registered, as a null load is not handled.
    /// </summary>
    private static GameObject Piece(World world, string path, Transform parent)
    {
        var piece = world.CopyAsTemplate(world.Resources.Load<GameObject>(path)!);
        piece.Transform.SetParent(parent, worldPositionStays: false);
        return piece;
    }

    private static GameObject Canvas(string name, Transform parent)
    {
        var go = new GameObject(name, parent, rect: true);
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return go;
    }

    /// <summary>"Front_Canvas/Layout": the coin balance at the top left, and the "+10" / "−150" that drift under it.</summary>
    private static void FrontCanvas(World world, Transform parent)
    {
        var common = UiContent.Common(world);
        var front = Canvas(MainScene.FrontCanvas, parent);
        var layout = Stretch(GameMaster.LayoutName, front.Transform);

        // Anchored to the top left corner with a centred pivot: 156 − 252 / 2 leaves 30 units at
        // the left, and 64 − 78 / 2 leaves 25 at the top.
        var coin = Node("Coin", layout, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(156f, -64f), new Vector2(252f, 78f));
        var back = Sliced(coin, common.GetSprite(CommonSheet.Pill), Color.White.WithAlpha(0.95f));
        // Sprite height over drawn height, so the rounded ends scale with the pill; the 78 must
        // match the height given to the node above.
        back.PixelsPerUnitMultiplier = CommonSheet.PillHeight / 78f;
        // Scales the number and everything under it. The icon's size is divided by it to cancel
        // that out: 58 / 0.62 is about 93.5, which shows as 58 again. Its −10 offset is not
        // compensated and shows as about 6.
        const float coinScale = 0.62f;
        var number = Node("Number", coin, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-26f, 2f), new Vector2(10f, 60f));
        number.LocalScale = new Vector3(coinScale, coinScale, 1f);
        number.GameObject.AddComponent<SpriteNumber>();
        // The coin sits just left of the digits, however many there are.
        var icon = Node("Icon", number, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(58f / coinScale, 58f / coinScale));
        Picture(icon, common.GetSprite(CommonSheet.Icons[0]), Color.White);
        var max = Label(Node("Max", icon, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(170f, 50f)),
            world.UI.Fonts.Latin, "MAX", 40f, UiPalette.Coral, TextAnchor.MiddleCenter, bold: true);
        InkOutline(max, 2.5f);
        // Hidden in the template, so "MAX" appears only once something activates it.
        max.GameObject.SetActive(false);

        var count = Node("CountAnim", layout, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(170f, -136f), new Vector2(10f, 10f));
        // Holds both signs inactive while idle, whatever the previous clip left them at.
        var idle = new AnimationClip("Front/CoinIdle", 0.5f, loop: true)
            .Curve("Plus", AnimProperty.Active, Ease.Step, (0f, 0f))
            .Curve("Minus", AnimProperty.Active, Ease.Step, (0f, 0f));
        var clips = new AnimatorController.Builder("Front/CoinCount").Trigger("Plus").Trigger("Minus").State("Idle", idle);
        var numbers = world.Resources.Load<SpriteAtlas>(UiContent.NumberAtlasPath)!;
        // Each sign string serves as node name, curve path, trigger and state name, so the four
        // must stay equal. The drift is in canvas units: a gain rises by 34, a loss sinks by 34.
        // The last item is the glyph part of the sprite name, where 'm' selects the minus.
        foreach (var (sign, drift, glyph) in (ReadOnlySpan<(string, float, char)>)[("Plus", 34f, '+'), ("Minus", -34f, 'm')])
        {
            var holder = Node(sign, count, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
            var digits = Node("Number", holder, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 60f));
            // The 0.6 sits on the child because the clip overwrites the holder's scale; at the
            // peak of the pop the digits show at 1.2 × 0.6 = 0.72.
            digits.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            digits.GameObject.AddComponent<SpriteNumber>();
            // The sign rides just left of the digits, so "+10" never reads as a second balance.
            var signSprite = numbers.GetSprite(string.Format(CultureInfo.InvariantCulture, SpriteNumber.SpriteNameFormat, NumberAtlas.Prefix, glyph));
            // A sprite missing from the atlas gives a node of zero size instead of an exception.
            Picture(Node("Sign", digits, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, signSprite?.Size ?? Vector2.Zero), signSprite, Color.White);
            holder.GameObject.SetActive(false);
            // The holder switches off at 0.85 s, just before the clip ends at 0.9 s, where exit
            // time 1 leads back to "Idle". The pop overshoots from 0.5 to 1.2 and settles at 1 by
            // 0.3 s.
            var clip = new AnimationClip("Front/Coin" + sign, 0.9f)
                .Curve(sign, AnimProperty.Active, Ease.Step, (0f, 1f), (0.85f, 0f))
                .Curve(sign, UIAnimProperty.AnchoredPositionY, Ease.Out, (0f, 0f), (0.9f, drift))
                .Curve(sign, AnimProperty.LocalScaleX, Ease.Out, (0f, 0.5f), (0.15f, 1.2f), (0.3f, 1f))
                .Curve(sign, AnimProperty.LocalScaleY, Ease.Out, (0f, 0.5f), (0.15f, 1.2f), (0.3f, 1f));
            clips.State(sign, clip).AnyTransition(sign).WhenTrigger(sign).Transition(sign, "Idle").ExitTime(1f);
        }

        // The animator sits on the parent of both holders, so the curve paths "Plus" and "Minus"
        // resolve as its direct children. Build runs after the loop, once both states have been
        // added.
        count.GameObject.AddComponent<Animator>().Controller = clips.Build();
    }

    /// <summary>
    /// "SS_Canvas": a square over the capture: the white border, the score record in each language, and the bunting
    /// frame "Frame/A" whose slots "0" … "2" show portraits of other avatars.
    /// </summary>
    private static void ShareCanvas(World world, Transform parent)
    {
        var common = UiContent.Common(world);
        var sheet = world.Resources.Load<SpriteAtlas>(ScreenSheet.Path)!;
        var font = world.UI.Fonts.Japanese;
        var canvas = Canvas(ShareFrame.CanvasName, parent);
        canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(640f, 640f);
        var border = Sliced(Stretch("Border", canvas.Transform), sheet.GetSprite(ScreenSheet.ScreenshotBorder), Color.White);
        border.PixelsPerUnitMultiplier = 1f;

        // Both records occupy the same spot in the bottom left corner and would overlap if shown
        // together; neither is hidden here. The two captions use the Japanese font.
        foreach (var (name, caption) in (ReadOnlySpan<(string, string)>)[(ShareFrame.RecordName, "スコア"), (ShareFrame.RecordNameEnglish, "SCORE")])
        {
            var record = Node(name, canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0f, 0f), new Vector2(26f, 30f), new Vector2(330f, 92f));
            var pill = Sliced(record, common.GetSprite(CommonSheet.Pill), UiPalette.Coral);
            pill.PixelsPerUnitMultiplier = CommonSheet.PillHeight / 92f;
            var label = Label(Node("Label", record, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(26f, 4f), new Vector2(130f, 50f)),
                font, caption, 30f, Color.White, TextAnchor.MiddleLeft, bold: true);
            InkOutline(label);
            // The digits start 28 units further right in the English record, leaving more room for
            // its caption.
            var score = Node(ShareFrame.ScoreName, record, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(name == ShareFrame.RecordName ? 140f : 168f, 2f), new Vector2(10f, 60f));
            score.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            score.GameObject.AddComponent<SpriteNumber>();
        }

        var title = Label(Node("Title", canvas.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-28f, 24f), new Vector2(300f, 44f)),
            font, "Hopspire", 30f, Color.White, TextAnchor.MiddleRight, bold: true);
        InkOutline(title);

        var frames = Stretch(ShareFrame.FrameName, canvas.Transform);
        var a = Stretch(ShareFrame.FrameAName, frames);
        Picture(Node("Bunting", a, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(640f, 75f)), sheet.GetSprite(ScreenSheet.ScreenshotBunting), Color.White);
        // Three corners only, as the score record fills the bottom left. Positions are slot
        // centres measured from the anchor corner: the last slot, 120 high and centred at 128,
        // starts 68 above the bottom before tilting, exactly where the title's box ends (24 + 44).
        ReadOnlySpan<(Vector2 Anchor, Vector2 Position, float Tilt)> slots =
        [
            (new Vector2(0f, 1f), new Vector2(84f, -120f), 8f),
            (new Vector2(1f, 1f), new Vector2(-84f, -128f), -8f),
            (new Vector2(1f, 0f), new Vector2(-84f, 128f), -5f),
        ];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = Node(i.ToString(CultureInfo.InvariantCulture), a, slots[i].Anchor, slots[i].Anchor, new Vector2(0.5f), slots[i].Position, new Vector2(120f, 120f));
            slot.LocalEulerAngles = new Vector3(0f, 0f, slots[i].Tilt);
            // The slot starts without a sprite; the white tint leaves the colours of a portrait
            // assigned later unchanged.
            Picture(slot, null, Color.White);
        }

        // Hides the bunting together with the slots, since both are children of this node; the
        // border, records and title are outside it and stay as they are.
        a.GameObject.SetActive(false);
    }
}
