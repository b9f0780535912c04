using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// The tower on the object "Stage": builds the start platform with the owned avatars and the present box, decides
/// which floor comes next and where, places coins, turns each floor reached into the score, runs the skip, starts the
/// run after a short wait and ends it when the wave arrives.
/// </summary>
public sealed class PT_StageMgr : SingletonMono<PT_StageMgr>, IPausable
{
    public const string START_FLOOR_NAME = "Floor_Start";
    public const string START_TILE_FORMAT = "Floor_0_";
    public const string HIGH_SCORE_KEY = "HIGH_SCORE";

    private const string WAIT_ROUTINE = "_waitGameStart";
    private const int OPENING_FLOORS = 4;

    /// <summary>The resource keys of floor kinds 1 to 5, in the columns of <see cref="GameDef.FLOOR_PROBABILITY"/>.</summary>
    private static readonly string[] FloorKeys = [GameDef.FLOOR_S, GameDef.FLOOR_S_C, GameDef.FLOOR_U, GameDef.FLOOR_ST, GameDef.FLOOR_L];

    /// <summary>
    /// Copies made while the scene is built, behind the curtain: enough of each for the stretch of tower alive at
    /// once (floors stay until the wave's next clean-up, missed coins for good), so a run instantiates nothing. The
    /// counts are the most the bots ever needed at once over many seeded runs, with a quarter or more to spare.
    /// </summary>
    private static readonly (string Key, int Count)[] PoolSizes =
    [
        (GameDef.FLOOR_S, 14),
        (GameDef.FLOOR_S_C, 16),
        (GameDef.FLOOR_ST, 5),
        (GameDef.FLOOR_U, 9),
        (GameDef.FLOOR_L, 3),
        (PT_PlayerCanvas.RESOURCE_KEY, 1),
        (PT_Coin.RESOURCE_KEY, 6),
        (HIGH_SCORE_KEY, 2),
    ];

    /// <summary>One configured opening floor: its kind and the speed it plays at.</summary>
    public sealed class FloorData
    {
        public enum E_TYPE
        {
            NONE = 0,
            NORMAL = 1,
            CONTINUE = 2,
            TWIST = 3,
            FOLDING = 4,
            SHIFTING = 5,
            MAX = 6,
        }

        public FloorData(E_TYPE type, float speed = 1f)
        {
            this.type = type;
            this.speed = speed;
        }

        public E_TYPE type { get; }

        public float speed { get; }

        /// <summary>The cached template of the kind; null for <see cref="E_TYPE.NONE"/>.</summary>
        public GameObject? getFloorObj()
        {
            var key = type switch
            {
                E_TYPE.NONE => null,
                >= E_TYPE.NORMAL and <= E_TYPE.SHIFTING => FloorKeys[(int)type - 1],
                _ => string.Empty,
            };
            return key is null ? null : GS_ResourceMng.getInstance?.getResource(key) as GameObject;
        }
    }

    /// <summary>The opening floors, consumed from the front.</summary>
    public List<FloorData> initFloors { get; set; } = new();

    public Main? main { get; private set; }

    public Game? game { get; private set; }

    public GameObject? goPresent { get; private set; }

    public GameObject? currentPlayer { get; private set; }

    public PT_ChaseCamera? chaseCamera { get; private set; }

    public PT_Wave? wave { get; private set; }

    public int coinArea { get; private set; }

    public bool isStartGame { get; private set; }

    /// <summary>Floor area 0, 1 or 2: the row of the floor weights and the speed list floors draw from.</summary>
    public int Area { get; private set; }

    public int CurrentMaxFloor { get; private set; }

    public float PrevFloorCreatePosY { get; set; }

    private static GS_ResourceMng? Resources => GS_ResourceMng.getInstance;

    private static GS_ObjectPool? Pool => GS_ObjectPool.getInstance;

    private static GameData Data => GameData.getInstance;

    protected override void OnCreate()
    {
        main = World.Find(SceneObjectNames.Main)?.GetComponent<Main>();
        chaseCamera = World.Find("Camera")?.GetComponent<PT_ChaseCamera>();
        wave = Transform.Find("Wave")?.GameObject.GetComponent<PT_Wave>();
        _createFirstAvatarAndFirstFloor();

        var start = Transform.Find(START_FLOOR_NAME)!;
        var p = start.Position;
        start.Position = p with { X = -Data.AvatarIndex * GameDef.AVATAR_ARRANGEMENT_INTERVAL };
        PrevFloorCreatePosY = start.Position.Y;

        if (Pool is { } pool)
        {
            // The floors taken from the pool are parented here.
            var children = Transform.ChildCount;
            foreach (var (key, count) in PoolSizes)
            {
                pool.createPoolingObjects(count, key);
                children += count;
            }

            Transform.EnsureChildCapacity(children);
        }
    }

    protected override void OnDestroy() => Data.IsRunPlaying = false;

    private void _createFirstAvatarAndFirstFloor()
    {
        var start = new GameObject(START_FLOOR_NAME, Transform);
        start.AddComponent<PT_Floor>().canShortcut = true;

        var owned = new List<U_CHARA>();
        foreach (var record in Data.dicChara.Values)
        {
            if (record.IS_HAVE == 1)
            {
                owned.Add(record);
            }
        }

        owned.Sort(static (a, b) => a.SORT_ID.CompareTo(b.SORT_ID));
        var pool = Pool;
        for (var i = 0; i < owned.Count; i++)
        {
            var template = Resources?.getResource(owned[i].CHARA_ID.ToString(CultureInfo.InvariantCulture)) as GameObject;
            if (template is null || pool is null)
            {
                Debug.LogError("アバター生成エラー : no template is cached for avatar " + owned[i].CHARA_ID);
                continue;
            }

            var avatar = pool.getObject(template);
            avatar.Transform.SetParent(start.Transform);
            avatar.Name = owned[i].SORT_ID.ToString(CultureInfo.InvariantCulture);
            avatar.Transform.Position = new Vector3(i * GameDef.AVATAR_ARRANGEMENT_INTERVAL, 0.5f, 0f);
        }

        if (owned.Count < Data.dicChara.Count && Data.firstPage != (int)Main.E_PAGE.GAME
            && Resources?.getResource(GameDef.PRESENT_BOX) is GameObject box && pool is not null)
        {
            goPresent = pool.getObject(box);
            goPresent.Transform.SetParent(start.Transform);
            goPresent.Transform.LocalPosition = new Vector3(owned.Count * GameDef.AVATAR_ARRANGEMENT_INTERVAL, 0f, 0f);
        }

        if (Resources?.getResource(GameDef.FLOOR_START) is not GameObject tile || pool is null)
        {
            Debug.LogError("床生成エラー : no start tile is cached under " + GameDef.FLOOR_START);
            return;
        }

        var width = 2f * (tile.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Bounds.Extents.X ?? 0f);
        if (!(width > 0f))
        {
            Debug.LogError("床生成エラー : the start tile has no width; the platform is left without tiles.");
            return;
        }

        var reach = Data.dicChara.Count * GameDef.AVATAR_ARRANGEMENT_INTERVAL;
        for (var b = 0; ; b++)
        {
            var copy = pool.getObject(tile);
            copy.Transform.SetParent(start.Transform);
            copy.Name = START_TILE_FORMAT + b.ToString(CultureInfo.InvariantCulture);
            copy.Transform.Position = new Vector3(b * width, 0f, 0f);
            if (!(b * width < reach))
            {
                break;
            }
        }
    }

    /// <summary>The game page starts: find the page and the player and begin the start wait.</summary>
    public void gameStartStandBy()
    {
        game = World.FindObjectOfType<Game>();
        currentPlayer = World.FindWithTag(PT_Player.TAG);
        StartRoutine(WAIT_ROUTINE, _waitGameStart());
    }

    private IEnumerator<Wait> _waitGameStart()
    {
        yield return Wait.Seconds(GameDef.START_WAIT_TIME);
        _startGame();
    }

    private void _startGame()
    {
        if (game is not null)
        {
            game.IsStart = true;
        }

        isStartGame = true;
        Data.IsRunPlaying = true;
        currentPlayer?.GetComponent<PT_Player>()?.changeState(PT_Player.E_STATE.NORMAL);
        game?.setActiveBtnSkip(false);
        TraceRunStart();

        for (var k = 1; k <= OPENING_FLOORS; k++)
        {
            GameObject? template;
            var speed = 1f;
            if (initFloors.Count > 0)
            {
                template = initFloors[0].getFloorObj();
                speed = initFloors[0].speed;
                initFloors.RemoveAt(0);
            }
            else
            {
                Debug.LogError("床生成エラー : fewer than four opening floors are configured; a normal floor stands in.");
                template = null;
            }

            template ??= Resources?.getResource(GameDef.FLOOR_S) as GameObject;
            PlaceFloor(template, k * GameDef.FLOOR_ARRANGEMENT_INTERVAL, k, speed);
        }

        CurrentMaxFloor += OPENING_FLOORS;
        PrevFloorCreatePosY = OPENING_FLOORS * GameDef.FLOOR_ARRANGEMENT_INTERVAL;
        if (Data.CurrentFloor == 0)
        {
            _startFloorMove();
        }

        if (World.Find(FloorNames.Of(0)) is { } floor0)
        {
            chaseCamera?.startMoveToTarget(floor0, PT_ChaseCamera.GAP_START);
        }

        wave?.startMove();
    }

    private void _startFloorMove() => Transform.Find(FloorNames.Of(1))?.GameObject.GetComponent<PT_Floor>()?.startAnim();

    /// <summary>A tap while the player waits: the run starts at once.</summary>
    public void shortcutCancel()
    {
        StopRoutine(WAIT_ROUTINE);
        _startGame();
    }

    /// <summary>Creates two floor slots above the last created floor (a continuous run ends the step).</summary>
    public void createFloors(int startFloor, bool isConstant)
    {
        var startY = PrevFloorCreatePosY;
        var a = 0;
        var c = 0;
        var n = startFloor;
        while (a < GameDef.FLOOR_MAKE_AT_ONCE)
        {
            var y = startY + ((a + 1) * GameDef.FLOOR_ARRANGEMENT_INTERVAL);
            PrevFloorCreatePosY = y;
            n = startFloor + a;
            int next;
            if (initFloors.Count > 0)
            {
                PlaceFloor(initFloors[0].getFloorObj(), y, n, initFloors[0].speed);
                initFloors.RemoveAt(0);
                next = a + 1;
            }
            else
            {
                var key = _lotteryFloor(Area);
                if (isConstant && a == 0)
                {
                    key = GameDef.FLOOR_S;
                }

                if (key == GameDef.FLOOR_S_C)
                {
                    c = a;
                    _continuousFloor(ref c, startFloor, startY);
                    n = startFloor + c;
                    next = c + 1;
                }
                else
                {
                    PlaceFloor(Resources?.getResource(key) as GameObject, y, n, -1f);
                    next = a + 1;
                }
            }

            c = next;
            a = next;
        }

        CurrentMaxFloor = n;
    }

    /// <summary>A weighted draw over row <paramref name="level"/> of the floor weights.</summary>
    public string _lotteryFloor(int level) => LotteryFloor(GameDef.FLOOR_PROBABILITY[level], World.Random.Value);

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

        return GameDef.FLOOR_ST;
    }

    /// <summary>One normal floor followed by a block of quick floors; <paramref name="i"/> ends on the last one placed.</summary>
    public void _continuousFloor(ref int i, int startFloor, float startY)
    {
        var y = startY + ((i + 1) * GameDef.FLOOR_ARRANGEMENT_INTERVAL);
        PlaceFloor(Resources?.getResource(GameDef.FLOOR_S) as GameObject, y, startFloor + i, -1f);
        PrevFloorCreatePosY = y;
        i++;

        var k = World.Random.Range(GameDef.CONTINUOUS_FLOOR_MIN_COUNT[Area], GameDef.CONTINUOUS_FLOOR_MAX_COUNT[Area]);
        var quick = Resources?.getResource(GameDef.FLOOR_S_C) as GameObject;
        for (var j = i; j <= i + k; j++)
        {
            y = startY + ((j + 1) * GameDef.FLOOR_ARRANGEMENT_INTERVAL);
            PlaceFloor(quick, y, startFloor + j, -1f);
            PrevFloorCreatePosY = y;
        }

        i += k;
    }

    private void PlaceFloor(GameObject? template, float y, int floorNum, float speed)
    {
        if (template is null || Pool is not { } pool)
        {
            Debug.LogError("床生成エラー : no template for floor " + floorNum);
            return;
        }

        var floor = pool.getObject(template);
        floor.Transform.SetParent(Transform, worldPositionStays: false);
        floor.Transform.LocalPosition = new Vector3(0f, y, 0f);
        floor.Transform.LocalRotation = Quaternion.Identity;
        floor.GetComponent<PT_Floor>()?.init(floorNum, speed);
    }

    /// <summary>The player landed on, or was caught by, floor <paramref name="currentFloor"/>: score it and keep the tower ahead.</summary>
    public void climbFloor(int currentFloor)
    {
        if (currentFloor == 0 || game is null || !game.IsStart)
        {
            return;
        }

        var clamped = Math.Clamp(currentFloor, 0, GameDef.FLOOR_MAX);
        Data.CurrentFloor = clamped;
        if (clamped == currentFloor)
        {
            game.updateCurrentFloorText();
            main?.screenShot();
        }

        if (World.IsTracing)
        {
            World.Trace("floor", "n", currentFloor);
        }

        if (currentFloor >= 50)
        {
            coinArea = 2;
        }
        else if (currentFloor >= 30)
        {
            coinArea = 1;
        }

        if (currentFloor == 1 || currentFloor % GameDef.COIN_LOTTERY_PACE == 0)
        {
            var a = World.Random.Range(5, 15);
            PlaceCoin(a);
            var chance = GameDef.SECOND_COIN_PROBABILITY[coinArea];
            if (chance > 0f && chance >= World.Random.Value)
            {
                int e;
                do
                {
                    e = World.Random.Range(5, 15);
                }
                while (e == a);
                PlaceCoin(e);
            }
        }

        if (currentFloor >= CurrentMaxFloor - 2)
        {
            createFloors(CurrentMaxFloor + 1, false);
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
        if (Resources?.getResource(PT_Coin.RESOURCE_KEY) is not GameObject template || Pool is not { } pool)
        {
            return;
        }

        var coin = pool.getObject(template);
        coin.Transform.Position = new Vector3(0f, PrevFloorCreatePosY + (GameDef.FLOOR_ARRANGEMENT_INTERVAL * floorsAhead) + GameDef.COIN_POS_Y, 0f);
    }

    /// <summary>A coin was taken.</summary>
    public void addCoin()
    {
        Data.Coin = Math.Clamp(Data.Coin + GameDef.COIN_PRICE, 0, GameDef.COIN_MAX);
        main?.animCoinText(Main.E_NUM_ANIM.PLUS, GameDef.COIN_PRICE);
        main?.updateCoinText();
        if (World.IsTracing)
        {
            World.Trace("coin", "total", Data.Coin);
        }
    }

    /// <summary>The skip button: ten floors for ten coins, never closer than ten floors below the high score.</summary>
    public void onClickShortcut()
    {
        var data = Data;
        if (data.Coin < GameDef.SHORTCUT_PRICE || data.CurrentFloor + 10 > data.HighScore - 10)
        {
            return;
        }

        if (data.CurrentFloor == 0)
        {
            StopRoutine(WAIT_ROUTINE);
            isStartGame = true;
            data.IsRunPlaying = true;
            initFloors.Clear();
            if (currentPlayer is not null)
            {
                chaseCamera?.startMoveToTarget(currentPlayer);
            }

            var floor0 = Transform.Find(FloorNames.Of(0));
            if (floor0 is not null)
            {
                wave?.Transform.SetParent(floor0);
                currentPlayer?.Transform.SetParent(floor0);
            }

            var player = currentPlayer?.GetComponent<PT_Player>();
            player?.changeState(PT_Player.E_STATE.NONE);
            player?.animator?.SetTrigger(PT_Player.TRIGGER_ROTATE);
            GS_AudioMng.getInstance.playSE(GameDef.SE_JUMP);
            TraceRunStart();
        }

        data.Coin -= GameDef.SHORTCUT_PRICE;
        main?.animCoinText(Main.E_NUM_ANIM.MINUS, GameDef.SHORTCUT_PRICE);
        main?.updateCoinText();

        var carrier = Transform.Find(FloorNames.Of(data.CurrentFloor))?.GameObject.GetComponent<PT_Floor>();
        data.CurrentFloor += 10;
        CurrentMaxFloor = data.CurrentFloor;
        game?.updateCurrentFloorText_anim();
        game?.animSkipText(10);
        if (carrier is not null)
        {
            carrier.Name = FloorNames.Of(data.CurrentFloor);
            carrier.shortcutFloor(data.CurrentFloor);
        }

        if (World.IsTracing)
        {
            World.Trace("skip", "floor", data.CurrentFloor);
        }

        if (data.Coin <= 9 || data.CurrentFloor + 10 > data.HighScore - 10)
        {
            setActiveBtnSkip(false);
        }
    }

    /// <summary>The wave reached the player: duck the music, close the curtain, save and show the result.</summary>
    public void gameover()
    {
        Data.IsRunPlaying = false;
        var audio = GS_AudioMng.getInstance;
        audio.fadeVolumeBgm(0.25f, 0.1f);
        audio.playSE(GameDef.SE_GAMEOVER);
        game?.gameover();
        chaseCamera?.gameover();
        Data.saveData();
        if (World.IsTracing)
        {
            World.Trace("game-over", "floor", Data.CurrentFloor, "highScore", Data.HighScore);
        }

        main?.changePage(Main.E_PAGE.RESULT);
    }

    public void setActiveBtnSkip(bool isActive) => game?.setActiveBtnSkip(isActive);

    public void setIsStart(bool isStart)
    {
        if (game is not null)
        {
            game.IsStart = isStart;
        }
    }

    /// <summary>The next present box at the end of the avatar row, unless every avatar is owned.</summary>
    public void setNextPresent()
    {
        if (goPresent is null)
        {
            return;
        }

        var owned = 0;
        foreach (var record in Data.dicChara.Values)
        {
            owned += record.IS_HAVE == 1 ? 1 : 0;
        }

        if (owned >= Data.dicChara.Count)
        {
            return;
        }

        goPresent.GetComponent<Animator>()?.SetTrigger(PT_TitlePresent.TRIGGER_END);
        goPresent.Transform.LocalPosition = new Vector3(owned * GameDef.AVATAR_ARRANGEMENT_INTERVAL, 0f, 0f);
        goPresent.SetActive(true);
    }

    /// <summary>Hands the title page to the present box and starts its opening.</summary>
    public void openPresent(Title title)
    {
        if (goPresent is null)
        {
            return;
        }

        goPresent.GetComponent<PT_TitlePresent>()?.init(title);
        goPresent.GetComponent<Animator>()?.SetTrigger(PT_TitlePresent.TRIGGER_START);
    }

    /// <summary>The present box idles in its loop; false when there is none.</summary>
    public bool isWait() => goPresent is not null && goPresent.ActiveInHierarchy && goPresent.GetComponent<PT_TitlePresent>() is { } box && box.isWait();

    public void toPause() => StopRoutine(WAIT_ROUTINE);

    public void toResume()
    {
        climbFloor(Data.CurrentFloor);
        if (!isStartGame)
        {
            StartRoutine(WAIT_ROUTINE, _waitGameStart());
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
        if (currentPlayer is not null && int.TryParse(currentPlayer.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sortId))
        {
            foreach (var record in Data.dicChara.Values)
            {
                if (record.IS_HAVE == 1 && record.SORT_ID == sortId)
                {
                    avatar = record.CHARA_ID;
                }
            }
        }

        World.Trace("run-start", "avatar", avatar, "stage", Data.StageIndex);
    }
}
