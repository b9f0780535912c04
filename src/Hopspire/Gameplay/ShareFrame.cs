using System.Collections.Generic;
using System.Globalization;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Services;
using Hopspire.Services.Share;
using Hopspire.UI;

namespace Hopspire.Gameplay;

/// <summary>
/// Decorates the share picture: the capture camera also sees "SS_Canvas", with the score record and a frame whose
/// slots may show portraits of other avatars the player owns. Chosen when a run starts; the record is written before
/// every capture. Owned by the main scene controller.
/// </summary>
public sealed class ShareFrame
{
    public enum FrameKind
    {
        None = 0,
        A = 1,
        Max = 2,
    }

    public const string CanvasName = "SS_Canvas";

    /// <summary>The object of frame kind A under "Frame".</summary>
    public const string FrameAName = "A";
    public const string PortraitPrefix = "chara_";

    /// <summary>Avatar slots per frame kind, indexed by <see cref="FrameKind"/>.</summary>
    public static readonly int[] ListAvatarNumber = [0, 3];

    /// <summary>Weights of the frame kinds; nothing reads them.</summary>
    public static readonly float[] Probability = [10f, 90f];

    public GameObject? CanvasScreenshot { get; set; }
    public SpriteNumber? Score { get; set; }
    public FrameKind Frame { get; set; } = FrameKind.None;

    private readonly List<int> _candidates = new(GameConstants.AvatarCount);

    private static World World => World.Current ?? throw new InvalidOperationException("No world is current on this thread.");

    /// <summary>When the main scene controller is created.</summary>
    public void Init()
    {
        var world = World;
        CanvasScreenshot = world.Find(CanvasName);
        if (CanvasScreenshot is null)
        {
            Debug.LogError("スクリーンショット設定エラー : the scene has no " + CanvasName);
            return;
        }

        var capture = ScreenshotCapture.Instance;
        if (CanvasScreenshot.GetComponent<Canvas>() is { } canvas && capture?.Camera3D is { } camera)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            canvas.PlaneDistance = 10f;
        }

        Child("Record")?.SetActive(false);
        Child("Record_en")?.SetActive(false);
        var record = GameMaster.GetLanguage() == SystemLanguage.Japanese ? "Record" : "Record_en";
        Score = Child(record + "/Score")?.GetComponent<SpriteNumber>();
        if (Score is not null)
        {
            NumberSprites.Setup(Score, NumberSprites.White, SpriteNumber.Alignment.L, true);
            Child(record)?.SetActive(true);
        }

        capture?.Setup(world.Screen.Width, world.Screen.Width);
    }

    /// <summary>When a run starts: portraits of up to three other owned avatars, each shown with an even chance.</summary>
    public void SetFrame()
    {
        var frame = Child("Frame/" + FrameAName);
        frame?.SetActive(false);
        Frame = FrameKind.A;

        var data = GameData.Instance;
        _candidates.Clear();
        foreach (var chara in data.Avatars.Values)
        {
            if (chara.IsOwned == 1 && chara.SortId != data.AvatarIndex)
            {
                _candidates.Add(chara.AvatarId);
            }
        }

        if (_candidates.Count == 0 || frame is null)
        {
            return;
        }

        frame.SetActive(true);
        var slots = ListAvatarNumber[(int)FrameKind.A];
        while (_candidates.Count < slots)
        {
            _candidates.Add(-1);
        }

        var order = GameMath.GetNotConflictRandom(_candidates.Count)!;
        var random = World.Random;
        for (var i = 0; i < slots; i++)
        {
            var slot = frame.Transform.Find(i.ToString(CultureInfo.InvariantCulture))?.GameObject;
            if (slot is null)
            {
                continue;
            }

            var c = _candidates[order[i]];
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
    public void ScoreUpdate() => Score?.SetNumber(GameData.Instance.CurrentFloor);

    private static Sprite? Portrait(int avatarId)
    {
        var key = PortraitPrefix + avatarId.ToString(CultureInfo.InvariantCulture);
        var sprites = SpriteCache.Instance;
        sprites.LoadSprite(key, ResourcePaths.Portraits, SpriteCache.LoadType.Game);
        return sprites.GetSprite(key, null);
    }

    private GameObject? Child(string path) => CanvasScreenshot?.Transform.Find(path)?.GameObject;
}
