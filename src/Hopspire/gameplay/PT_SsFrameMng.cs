using System.Collections.Generic;
using System.Globalization;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// Decorates the share picture: the capture camera also sees "SS_Canvas", with the score record and a frame whose
/// slots may show portraits of other avatars the player owns. Chosen when a run starts; the record is written before
/// every capture. Owned by the main scene controller.
/// </summary>
public sealed class PT_SsFrameMng
{
    public enum E_FRAME
    {
        NONE = 0,
        A = 1,
        MAX = 2,
    }

    public const string CANVAS_NAME = "SS_Canvas";

    /// <summary>The object of frame kind A under "Frame".</summary>
    public const string FRAME_A_NAME = "A";
    public const string PORTRAIT_PREFIX = "chara_";

    /// <summary>Avatar slots per frame kind, indexed by <see cref="E_FRAME"/>.</summary>
    public static readonly int[] LIST_CHARA_NUM = [0, 3];

    /// <summary>Weights of the frame kinds; nothing reads them.</summary>
    public static readonly float[] PROBABILITY = [10f, 90f];

    public GameObject? goCanvasSS;
    public CP_Number? numScore;
    public E_FRAME eFrame = E_FRAME.NONE;

    private readonly List<int> candidates = new(GameDef.AVATAR_COUNT);

    private static World World => World.Current ?? throw new InvalidOperationException("No world is current on this thread.");

    /// <summary>When the main scene controller is created.</summary>
    public void init()
    {
        var world = World;
        goCanvasSS = world.Find(CANVAS_NAME);
        if (goCanvasSS is null)
        {
            Debug.LogError("スクリーンショット設定エラー : the scene has no " + CANVAS_NAME);
            return;
        }

        var capture = GX_ScreenShot.getInstance;
        if (goCanvasSS.GetComponent<Canvas>() is { } canvas && capture?.cam3d is { } camera)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            canvas.PlaneDistance = 10f;
        }

        Child("Record")?.SetActive(false);
        Child("Record_en")?.SetActive(false);
        var record = GameMaster.getLanguage() == SystemLanguage.Japanese ? "Record" : "Record_en";
        numScore = Child(record + "/Score")?.GetComponent<CP_Number>();
        if (numScore is not null)
        {
            NumberSprites.setup(numScore, NumberSprites.WHITE, CP_Number.E_ALIGNMENT.L, true);
            Child(record)?.SetActive(true);
        }

        capture?.setup(world.Screen.Width, world.Screen.Width);
    }

    /// <summary>When a run starts: portraits of up to three other owned avatars, each shown with an even chance.</summary>
    public void setFrame()
    {
        var frame = Child("Frame/" + FRAME_A_NAME);
        frame?.SetActive(false);
        eFrame = E_FRAME.A;

        var data = GameData.getInstance;
        candidates.Clear();
        foreach (var chara in data.dicChara.Values)
        {
            if (chara.IS_HAVE == 1 && chara.SORT_ID != data.AvatarIndex)
            {
                candidates.Add(chara.CHARA_ID);
            }
        }

        if (candidates.Count == 0 || frame is null)
        {
            return;
        }

        frame.SetActive(true);
        var slots = LIST_CHARA_NUM[(int)E_FRAME.A];
        while (candidates.Count < slots)
        {
            candidates.Add(-1);
        }

        var order = GS_Math.getNotConflictRandom(candidates.Count)!;
        var random = World.Random;
        for (var i = 0; i < slots; i++)
        {
            var slot = frame.Transform.Find(i.ToString(CultureInfo.InvariantCulture))?.GameObject;
            if (slot is null)
            {
                continue;
            }

            var c = candidates[order[i]];
            var sprite = c >= 0 && random.Range(0, 10) % 2 == 1 ? Portrait(c) : null;
            if (sprite is not null && slot.GetComponent<Image>() is { } image)
            {
                image.Sprite = sprite;
                slot.SetActive(true);
            }
            else
            {
                slot.SetActive(false);
            }
        }
    }

    /// <summary>Before each capture.</summary>
    public void scoreUpdate() => numScore?.setNum(GameData.getInstance.CurrentFloor);

    private static Sprite? Portrait(int charaId)
    {
        var key = PORTRAIT_PREFIX + charaId.ToString(CultureInfo.InvariantCulture);
        var sprites = GX_Sprite.getInstance;
        sprites.loadSprite(key, ResourcePaths.Portraits, GX_Sprite.E_LOAD_TYPE.GAME);
        return sprites.getSprite(key, null);
    }

    private GameObject? Child(string path) => goCanvasSS?.Transform.Find(path)?.GameObject;
}
