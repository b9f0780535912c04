using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Flow;
using Hopspire.Replays;
using Hopspire.Screens;
using Hopspire.Services;

namespace Hopspire.Gameplay;

/// <summary>
/// The tower on the object "Stage": builds the start platform with the owned avatars and the present box, decides
/// which floor comes next and where, places coins, turns each floor reached into the score, runs the skip, starts the
/// run after a short wait and ends it when the wave arrives.
/// </summary>
public sealed class StageManager : SceneSingleton, IPausable
{
    public const string StartFloorName = "Floor_Start";
    public const string StartTileFormat = "Floor_0_";
    public const string HighScoreKey = "HIGH_SCORE";

    /// <summary>How high the avatars stand above the start platform.</summary>
    public const float AvatarStandHeight = 0.5f;

    private const string WaitRoutine = "_waitGameStart";
    private const int OpeningFloors = 4;

    /// <summary>The resource keys of floor kinds 1 to 5, in the columns of <see cref="GameConstants.FloorProbability"/>.</summary>
    private static readonly string[] FloorKeys = [GameConstants.FloorS, GameConstants.FloorSC, GameConstants.FloorU, GameConstants.FloorSt, GameConstants.FloorL];

    /// <summary>
    /// Copies made while the scene is built, behind the curtain: enough of each for the stretch of tower alive at
    /// once (floors stay until the wave's next clean-up, missed coins for good), so a run instantiates nothing. The
    /// counts are the most the bots ever needed at once over many seeded runs, with a quarter or more to spare.
    /// </summary>
    private static readonly (string Key, int Count)[] PoolSizes =
    [
        (GameConstants.FloorS, 14),
        (GameConstants.FloorSC, 16),
        (GameConstants.FloorSt, 5),
        (GameConstants.FloorU, 9),
        (GameConstants.FloorL, 3),
        (PlayerCanvas.ResourceKey, 1),
        (CoinPickup.ResourceKey, 6),
        (HighScoreKey, 2),
    ];

    /// <summary>One configured opening floor: its kind and the speed it plays at.</summary>
    public sealed class FloorData
    {
        public enum Type
        {
            None = 0,
            Normal = 1,
            Continue = 2,
            Twist = 3,
            Folding = 4,
            Shifting = 5,
            Max = 6,
        }

        public FloorData(Type type, float speed = 1f)
        {
            this.CurrentType = type;
            this.Speed = speed;
        }

        public Type CurrentType { get; }

        public float Speed { get; }

        /// <summary>The cached template of the kind; null for <see cref="Type.None"/>.</summary>
        public GameObject? GetFloorObject(World world)
        {
            var key = CurrentType switch
            {
                Type.None => null,
                >= Type.Normal and <= Type.Shifting => FloorKeys[(int)CurrentType - 1],
                _ => string.Empty,
            };
            return key is null ? null : world.Require<ResourceManager>().Require<GameObject>(key);
        }
    }

    /// <summary>The opening floors, consumed from the front.</summary>
    public List<FloorData> InitializeFloors { get; set; } = new();

    public MainScene? Main { get; private set; }

    public GamePage? Game { get; private set; }

    public GameObject? Present { get; private set; }

    public GameObject? CurrentPlayer { get; private set; }

    public ChaseCamera? ChaseCamera { get; private set; }

    public Wave? Wave { get; private set; }

    public int CoinArea { get; private set; }

    public bool IsStartGame { get; private set; }

    /// <summary>Floor area 0, 1 or 2: the row of the floor weights and the speed list floors draw from.</summary>
    public int Area { get; private set; }

    public int CurrentMaxFloor { get; private set; }

    public float PreviousFloorCreatePositionY { get; set; }

    /// <summary>The run's own random source, seeded when the run begins: floors, speeds and coins draw from it alone.</summary>
    public SeededRandom RunRandom { get; } = new(1);

    private ResourceManager Resources => World.Require<ResourceManager>();

    private ObjectPool Pool => World.Require<ObjectPool>();

    private GameData Data => World.Get<GameData>();

    protected override void OnCreate()
    {
        Main = World.Require(SceneObjectNames.Main).RequireComponent<MainScene>();
        ChaseCamera = World.Require(StageObjectNames.Camera).RequireComponent<ChaseCamera>();
        Wave = Transform.Require<Wave>(StageObjectNames.Wave);
        CreateFirstAvatarAndFirstFloor();

        var start = Transform.Find(StartFloorName)!;
        var p = start.Position;
        start.Position = p with { X = -Data.AvatarIndex * GameConstants.AvatarArrangementInterval };
        PreviousFloorCreatePositionY = start.Position.Y;

        {
            var pool = Pool;
            // The floors taken from the pool are parented here.
            var children = Transform.ChildCount;
            foreach (var (key, count) in PoolSizes)
            {
                pool.CreatePoolingObjects(count, key);
                children += count;
            }

            Transform.EnsureChildCapacity(children);
        }
    }

    protected override void OnDestroy() => Data.IsRunPlaying = false;

    private void CreateFirstAvatarAndFirstFloor()
    {
        var start = new GameObject(StartFloorName, Transform);
        start.AddComponent<Floor>().CanShortcut = true;

        var owned = new List<AvatarRecord>();
        foreach (var record in Data.Avatars.Values)
        {
            if (record.IsOwned == 1)
            {
                owned.Add(record);
            }
        }

        owned.Sort(static (a, b) => a.SortId.CompareTo(b.SortId));
        var pool = Pool;
        for (var i = 0; i < owned.Count; i++)
        {
            var template = Resources.Require<GameObject>(owned[i].AvatarId.ToString(CultureInfo.InvariantCulture));
            var avatar = pool.GetObject(template);
            avatar.Transform.SetParent(start.Transform);
            avatar.Name = owned[i].SortId.ToString(CultureInfo.InvariantCulture);
            avatar.Transform.Position = new Vector3(i * GameConstants.AvatarArrangementInterval, AvatarStandHeight, 0f);
        }

        if (owned.Count < Data.Avatars.Count && Data.FirstPage != (int)MainScene.PageId.Game)
        {
            Present = pool.GetObject(Resources.Require<GameObject>(GameConstants.PresentBox));
            Present.Transform.SetParent(start.Transform);
            Present.Transform.LocalPosition = new Vector3(owned.Count * GameConstants.AvatarArrangementInterval, 0f, 0f);
        }

        var tile = Resources.Require<GameObject>(GameConstants.FloorStart);
        var width = 2f * (tile.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Bounds.Extents.X ?? 0f);
        if (!(width > 0f))
        {
            Debug.LogError(World, "床生成エラー : the start tile has no width; the platform is left without tiles.");
            return;
        }

        var reach = Data.Avatars.Count * GameConstants.AvatarArrangementInterval;
        for (var b = 0; ; b++)
        {
            var copy = pool.GetObject(tile);
            copy.Transform.SetParent(start.Transform);
            copy.Name = StartTileFormat + b.ToString(CultureInfo.InvariantCulture);
            copy.Transform.Position = new Vector3(b * width, 0f, 0f);
            if (!(b * width < reach))
            {
                break;
            }
        }
    }

    /// <summary>The game page starts: find the page and the player and begin the start wait.</summary>
    public void GameStartStandBy()
    {
        Game = World.FindObjectOfType<GamePage>();
        CurrentPlayer = World.FindWithTag(Player.PlayerTag);
        BeginRun();
        StartRoutine(WaitRoutine, WaitGameStart());
    }

    /// <summary>
    /// The run's first frame: everything it depends on is set the same way wherever the session stood, so that its
    /// replay in a fresh world plays out the same.
    /// </summary>
    private void BeginRun()
    {
        var plan = RunPlan.Of(World);
        RunRandom.Reseed(plan.BeginRun(World));
        World.Time.AlignFixedSteps();
        Wave?.RestartCleanUp();
        CurrentPlayer?.GetComponent<Player>()?.StandAt(new Vector3(Data.AvatarIndex * GameConstants.AvatarArrangementInterval, AvatarStandHeight, 0f));
        RunRecorder.Of(World).Begin(World, plan);
    }

    private IEnumerator<Wait> WaitGameStart()
    {
        yield return Wait.Seconds(GameConstants.StartWaitTime);
        StartGame();
    }

    private void StartGame()
    {
        if (Game is not null)
        {
            Game.IsStart = true;
        }

        IsStartGame = true;
        Data.IsRunPlaying = true;
        CurrentPlayer?.RequireComponent<Player>().ChangeState(Player.State.Normal);
        Game?.SetActiveButtonSkip(false);
        TraceRunStart();

        for (var k = 1; k <= OpeningFloors; k++)
        {
            GameObject? template;
            var speed = 1f;
            if (InitializeFloors.Count > 0)
            {
                template = InitializeFloors[0].GetFloorObject(World);
                speed = InitializeFloors[0].Speed;
                InitializeFloors.RemoveAt(0);
            }
            else
            {
                Debug.LogError(World, "床生成エラー : fewer than four opening floors are configured; a normal floor stands in.");
                template = null;
            }

            template ??= Resources.Require<GameObject>(GameConstants.FloorS);
            PlaceFloor(template, k * GameConstants.FloorArrangementInterval, k, speed);
        }

        CurrentMaxFloor += OpeningFloors;
        PreviousFloorCreatePositionY = OpeningFloors * GameConstants.FloorArrangementInterval;
        if (Data.CurrentFloor == 0)
        {
            StartFloorMove();
        }

        if (World.Find(FloorNames.Of(0)) is { } floor0)
        {
            ChaseCamera?.StartMoveToTarget(floor0, ChaseCamera.GapStart);
        }

        Wave?.StartMove();
    }

    private void StartFloorMove() => Transform.Require<Floor>(FloorNames.Of(1)).StartAnimation();

    /// <summary>A tap while the player waits: the run starts at once.</summary>
    public void ShortcutCancel()
    {
        StopRoutine(WaitRoutine);
        StartGame();
    }

    /// <summary>Creates two floor slots above the last created floor (a continuous run ends the step).</summary>
    public void CreateFloors(int startFloor, bool isConstant)
    {
        var startY = PreviousFloorCreatePositionY;
        var a = 0;
        var c = 0;
        var n = startFloor;
        while (a < GameConstants.FloorMakeAtOnce)
        {
            var y = startY + ((a + 1) * GameConstants.FloorArrangementInterval);
            PreviousFloorCreatePositionY = y;
            n = startFloor + a;
            int next;
            if (InitializeFloors.Count > 0)
            {
                var template = InitializeFloors[0].GetFloorObject(World) ?? Resources.Require<GameObject>(GameConstants.FloorS);
                PlaceFloor(template, y, n, InitializeFloors[0].Speed);
                InitializeFloors.RemoveAt(0);
                next = a + 1;
            }
            else
            {
                var key = LotteryFloor(Area);
                if (isConstant && a == 0)
                {
                    key = GameConstants.FloorS;
                }

                if (key == GameConstants.FloorSC)
                {
                    c = a;
                    ContinuousFloor(ref c, startFloor, startY);
                    n = startFloor + c;
                    next = c + 1;
                }
                else
                {
                    PlaceFloor(Resources.Require<GameObject>(key), y, n, -1f);
                    next = a + 1;
                }
            }

            c = next;
            a = next;
        }

        CurrentMaxFloor = n;
    }

    /// <summary>A weighted draw over row <paramref name="level"/> of the floor weights.</summary>
    public string LotteryFloor(int level) => LotteryFloor(GameConstants.FloorProbability[level], RunRandom.Value);

    /// <summary>
    /// The kind that <paramref name="u"/> (0 … 1, both included) picks from <paramref name="weights"/>: "FLOOR_1" …
    /// "FLOOR_5" by column; a draw equal to the total passes every column and takes kind 4.
    /// </summary>
    internal static string LotteryFloor(float[] weights, float u)
    {
        var total = 0f;
        foreach (var w in weights)
        {
            total += w;
        }

        var r = total * u;
        for (var i = 0; i < weights.Length; i++)
        {
            if (r < weights[i])
            {
                return FloorKeys[i];
            }

            r -= weights[i];
        }

        return GameConstants.FloorSt;
    }

    /// <summary>One normal floor followed by a block of quick floors; <paramref name="i"/> ends on the last one placed.</summary>
    public void ContinuousFloor(ref int i, int startFloor, float startY)
    {
        var y = startY + ((i + 1) * GameConstants.FloorArrangementInterval);
        PlaceFloor(Resources.Require<GameObject>(GameConstants.FloorS), y, startFloor + i, -1f);
        PreviousFloorCreatePositionY = y;
        i++;

        var k = RunRandom.Range(GameConstants.ContinuousFloorMinCount[Area], GameConstants.ContinuousFloorMaxCount[Area]);
        var quick = Resources.Require<GameObject>(GameConstants.FloorSC);
        for (var j = i; j <= i + k; j++)
        {
            y = startY + ((j + 1) * GameConstants.FloorArrangementInterval);
            PlaceFloor(quick, y, startFloor + j, -1f);
            PreviousFloorCreatePositionY = y;
        }

        i += k;
    }

    private void PlaceFloor(GameObject template, float y, int floorNumber, float speed)
    {
        var floor = Pool.GetObject(template);
        floor.Transform.SetParent(Transform, worldPositionStays: false);
        floor.Transform.LocalPosition = new Vector3(0f, y, 0f);
        floor.Transform.LocalRotation = Quaternion.Identity;
        floor.RequireComponent<Floor>().Init(floorNumber, speed);
    }

    /// <summary>The player landed on, or was caught by, floor <paramref name="currentFloor"/>: score it and keep the tower ahead.</summary>
    public void ClimbFloor(int currentFloor)
    {
        if (currentFloor == 0 || Game is null || !Game.IsStart)
        {
            return;
        }

        var clamped = Math.Clamp(currentFloor, 0, GameConstants.FloorMax);
        Data.CurrentFloor = clamped;
        if (clamped == currentFloor)
        {
            Game.UpdateCurrentFloorText();
            Main?.ScreenShot();
        }

        if (World.IsTracing)
        {
            World.Trace("floor", "n", currentFloor);
        }

        if (currentFloor >= 50)
        {
            CoinArea = 2;
        }
        else if (currentFloor >= 30)
        {
            CoinArea = 1;
        }

        if (currentFloor == 1 || currentFloor % GameConstants.CoinLotteryPace == 0)
        {
            var a = RunRandom.Range(5, 15);
            PlaceCoin(a);
            var chance = GameConstants.SecondCoinProbability[CoinArea];
            if (chance > 0f && chance >= RunRandom.Value)
            {
                int e;
                do
                {
                    e = RunRandom.Range(5, 15);
                }
                while (e == a);
                PlaceCoin(e);
            }
        }

        if (currentFloor >= CurrentMaxFloor - 2)
        {
            CreateFloors(CurrentMaxFloor + 1, false);
        }

        if (currentFloor >= 30)
        {
            Area = 2;
        }
        else if (currentFloor >= 10)
        {
            Area = 1;
        }
    }

    /// <summary>A coin one unit above the line of the floor that will be created <paramref name="floorsAhead"/> floors above the highest one.</summary>
    private void PlaceCoin(int floorsAhead)
    {
        var coin = Pool.GetObject(Resources.Require<GameObject>(CoinPickup.ResourceKey));
        coin.Transform.Position = new Vector3(0f, PreviousFloorCreatePositionY + (GameConstants.FloorArrangementInterval * floorsAhead) + GameConstants.CoinPositionY, 0f);
    }

    /// <summary>A coin was taken.</summary>
    public void AddCoin()
    {
        Data.Coin = Math.Clamp(Data.Coin + GameConstants.CoinPrice, 0, GameConstants.CoinMax);
        Main?.AnimationCoinText(MainScene.NumberAnimation.Plus, GameConstants.CoinPrice);
        Main?.UpdateCoinText();
        if (World.IsTracing)
        {
            World.Trace("coin", "total", Data.Coin);
        }
    }

    /// <summary>The skip button: ten floors for ten coins, never closer than ten floors below the high score.</summary>
    public void OnClickShortcut()
    {
        var data = Data;
        if (data.Coin < GameConstants.ShortcutPrice || data.CurrentFloor + 10 > data.HighScore - 10)
        {
            return;
        }

        // The floor that carries the player up; without it the skip is not taken and nothing is paid.
        var carrier = Transform.Find(FloorNames.Of(data.CurrentFloor))?.GameObject.GetComponent<Floor>();
        if (carrier is null)
        {
            Debug.LogError(World, $"スキップエラー : floor {data.CurrentFloor} is not there to carry the player; the skip is not taken.");
            return;
        }

        if (data.CurrentFloor == 0)
        {
            StopRoutine(WaitRoutine);
            IsStartGame = true;
            data.IsRunPlaying = true;
            InitializeFloors.Clear();
            if (CurrentPlayer is not null)
            {
                ChaseCamera?.StartMoveToTarget(CurrentPlayer);
            }

            var floor0 = Transform.Find(FloorNames.Of(0));
            if (floor0 is not null)
            {
                Wave?.Transform.SetParent(floor0);
                CurrentPlayer?.Transform.SetParent(floor0);
            }

            var player = CurrentPlayer?.GetComponent<Player>();
            player?.ChangeState(Player.State.None);
            player?.Animator?.SetTrigger(Player.TriggerRotate);
            World.Get<AudioManager>().PlaySe(GameConstants.SeJump);
            TraceRunStart();
        }

        data.Coin -= GameConstants.ShortcutPrice;
        Main?.AnimationCoinText(MainScene.NumberAnimation.Minus, GameConstants.ShortcutPrice);
        Main?.UpdateCoinText();

        data.CurrentFloor += 10;
        CurrentMaxFloor = data.CurrentFloor;
        Game?.UpdateCurrentFloorTextAnimation();
        Game?.AnimationSkipText(10);
        carrier.Name = FloorNames.Of(data.CurrentFloor);
        carrier.ShortcutFloor(data.CurrentFloor);

        if (World.IsTracing)
        {
            World.Trace("skip", "floor", data.CurrentFloor);
        }

        if (data.Coin <= 9 || data.CurrentFloor + 10 > data.HighScore - 10)
        {
            SetActiveButtonSkip(false);
        }
    }

    /// <summary>The wave reached the player: duck the music, close the curtain, save and show the result.</summary>
    public void GameOver()
    {
        Data.IsRunPlaying = false;
        RunPlan.Of(World).EndRun(World, Data.CurrentFloor);
        var audio = World.Get<AudioManager>();
        audio.FadeVolumeBgm(0.25f, 0.1f);
        audio.PlaySe(GameConstants.SeGameOver);
        Game?.GameOver();
        ChaseCamera?.GameOver();
        Data.SaveData();
        if (World.IsTracing)
        {
            World.Trace("game-over", "floor", Data.CurrentFloor, "highScore", Data.HighScore);
        }

        Main?.ChangePage(MainScene.PageId.Result);
    }

    public void SetActiveButtonSkip(bool isActive) => Game?.SetActiveButtonSkip(isActive);

    public void SetIsStart(bool isStart)
    {
        if (Game is not null)
        {
            Game.IsStart = isStart;
        }
    }

    /// <summary>The next present box at the end of the avatar row, unless every avatar is owned.</summary>
    public void SetNextPresent()
    {
        if (Present is null)
        {
            return;
        }

        var owned = 0;
        foreach (var record in Data.Avatars.Values)
        {
            owned += record.IsOwned == 1 ? 1 : 0;
        }

        if (owned >= Data.Avatars.Count)
        {
            return;
        }

        Present.RequireComponent<Animator>().SetTrigger(PresentBox.TriggerEnd);
        Present.Transform.LocalPosition = new Vector3(owned * GameConstants.AvatarArrangementInterval, 0f, 0f);
        Present.SetActive(true);
    }

    /// <summary>Hands the title page to the present box and starts its opening.</summary>
    public void OpenPresent(TitlePage title)
    {
        if (Present is null)
        {
            return;
        }

        Present.RequireComponent<PresentBox>().Init(title);
        Present.RequireComponent<Animator>().SetTrigger(PresentBox.TriggerStart);
    }

    /// <summary>The present box idles in its loop; false when there is none.</summary>
    public bool IsWait() => Present is not null && Present.ActiveInHierarchy && Present.GetComponent<PresentBox>() is { } box && box.IsWait();

    public void ToPause() => StopRoutine(WaitRoutine);

    public void ToResume()
    {
        ClimbFloor(Data.CurrentFloor);
        if (!IsStartGame)
        {
            StartRoutine(WaitRoutine, WaitGameStart());
        }
    }

    private void TraceRunStart()
    {
        if (!World.IsTracing)
        {
            return;
        }

        // The player's object is named after its avatar's sort id.
        var avatar = -1;
        if (CurrentPlayer is not null && int.TryParse(CurrentPlayer.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sortId))
        {
            foreach (var record in Data.Avatars.Values)
            {
                if (record.IsOwned == 1 && record.SortId == sortId)
                {
                    avatar = record.AvatarId;
                }
            }
        }

        World.Trace("run-start", "avatar", avatar, "stage", Data.StageIndex);
    }
}
