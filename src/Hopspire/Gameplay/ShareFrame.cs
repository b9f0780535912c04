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

    /// <summary>The record of each language (one shown) with its score, and the frames' holder, under <see cref="CanvasName"/>.</summary>
    public const string RecordName = "Record";
    public const string RecordNameEnglish = "Record_en";
    public const string ScoreName = "Score";
    public const string FrameName = "Frame";
    public const string PortraitPrefix = "chara_";

    /// <summary>Avatar slots per frame kind, indexed by <see cref="FrameKind"/>.</summary>
    public static readonly int[] ListAvatarNumber = [0, 3];

    /// <summary>Weights of the frame kinds; nothing reads them.</summary>
    public static readonly float[] Probability = [10f, 90f];

    public GameObject? CanvasScreenshot { get; set; }
    public SpriteNumber? Score { get; set; }
    public FrameKind Frame { get; set; } = FrameKind.None;

    private readonly List<int> _candidates = new(GameConstants.AvatarCount);

    private World? _world;

    private World World => _world ?? throw new InvalidOperationException("The share frame is used before Init.");

    /// <summary>The parts of the share picture's canvas the frame fills in.</summary>
    public static void RequireParts(Transform canvas)
    {
        canvas.GameObject.RequireComponent<Canvas>();
        canvas.Require<SpriteNumber>(RecordName + "/" + ScoreName);
        canvas.Require<SpriteNumber>(RecordNameEnglish + "/" + ScoreName);
        var frame = canvas.Require(FrameName + "/" + FrameAName);
        for (var i = 0; i < ListAvatarNumber[(int)FrameKind.A]; i++)
        {
            frame.Require<Image>(i.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>When the main scene controller is created.</summary>
    public void Init(World world)
    {
        _world = world;
        CanvasScreenshot = world.Require(CanvasName);
        var capture = world.Require<ScreenshotCapture>();
        var canvas = CanvasScreenshot.RequireComponent<Canvas>();
        if (capture.Camera3D is { } camera)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            canvas.PlaneDistance = 10f;
        }

        Child(RecordName).SetActive(false);
        Child(RecordNameEnglish).SetActive(false);
        var record = GameMaster.GetLanguage(world) == SystemLanguage.Japanese ? RecordName : RecordNameEnglish;
        Score = Child(record + "/" + ScoreName).RequireComponent<SpriteNumber>();
        NumberSprites.Setup(Score, NumberSprites.White, SpriteNumber.Alignment.L, true);
        Child(record).SetActive(true);

        capture.Setup(world.Screen.Width, world.Screen.Width);
    }

    /// <summary>When a run starts: portraits of up to three other owned avatars, each shown with an even chance.</summary>
    public void SetFrame()
    {
        var frame = Child(FrameName + "/" + FrameAName);
        frame.SetActive(false);
        Frame = FrameKind.A;

        var data = World.Get<GameData>();
        _candidates.Clear();
        foreach (var chara in data.Avatars.Values)
        {
            if (chara.IsOwned == 1 && chara.SortId != data.AvatarIndex)
            {
                _candidates.Add(chara.AvatarId);
            }
        }

        if (_candidates.Count == 0)
        {
            return;
        }

        frame.SetActive(true);
        var slots = ListAvatarNumber[(int)FrameKind.A];
        while (_candidates.Count < slots)
        {
            _candidates.Add(-1);
        }

        var random = World.Random;
        var order = GameMath.GetNotConflictRandom(random, _candidates.Count)!;
        for (var i = 0; i < slots; i++)
        {
            var slot = frame.Transform.Require(i.ToString(CultureInfo.InvariantCulture)).GameObject;
            var c = _candidates[order[i]];
            var sprite = c >= 0 && random.Range(0, 10) % 2 == 1 ? Portrait(c) : null;
            if (sprite is not null)
            {
                slot.RequireComponent<Image>().Sprite = sprite;
                slot.SetActive(true);
            }
            else
            {
                slot.SetActive(false);
            }
        }
    }

    /// <summary>Before each capture.</summary>
    public void ScoreUpdate() => Score?.SetNumber(World.Get<GameData>().CurrentFloor);

    private Sprite? Portrait(int avatarId)
    {
        var key = PortraitPrefix + avatarId.ToString(CultureInfo.InvariantCulture);
        var sprites = World.Get<SpriteCache>();
        sprites.LoadSprite(key, ResourcePaths.Portraits, SpriteCache.LoadType.Game);
        return sprites.GetSprite(key, null);
    }

    private GameObject Child(string path) => (CanvasScreenshot ?? throw new InvalidOperationException("The share frame is used before Init.")).Transform.Require(path).GameObject;
}
