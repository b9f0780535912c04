using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// One floor of the tower (also the start platform "Floor_Start", its tiles and the scene's "Floor_0"). Its moving
/// parts play their animation when the floor below has finished; the end of that animation starts the next floor and
/// draws the wave up. The start floor also carries the player on a skip flight.
/// </summary>
public sealed class PT_Floor : Component, IGetChildEvent, IPausable
{
    public const string TRIGGER_MOVE = "IsMove";

    /// <summary>Renderers on objects of this name keep their own texture when the stage texture is applied.</summary>
    public const string KEEP_TEXTURE_NAME = "syougeki";

    public const string FLOOR_TEX_KEY = "FLOOR_TEX_";

    private const float SKIP_BG_SPEED = 30f;
    private const float SKIP_BG_SLOWDOWN = 0.98f;
    private const float SKIP_FINISH_WAIT = 1.5f;
    private const float SKIP_LAND_WAIT = 0.5f;
    private const float SKIP_GOAL_SPEED = 5f;
    private const string MOVE_UP_ROUTINE = "_moveUpSkip";
    private const string FINISH_ROUTINE = "_finishShortcut";

    private FrameLoop? moveUp;
    private TimedSteps? finish;

    /// <summary>The stage texture every floor shows, per world, with the stage it was loaded for.</summary>
    private sealed class SharedTexture
    {
        public Texture? texture;
        public int stage;
        public string key = string.Empty;
        public string path = string.Empty;
    }

    public List<float> areaOneSpeeds { get; set; } = new();

    public List<float> areaTwoSpeeds { get; set; } = new();

    public List<float> areaThreeSpeeds { get; set; } = new();

    /// <summary>The floor may carry the player on a skip flight; consumed by the flight.</summary>
    public bool canShortcut { get; set; }

    public int FloorNum { get; private set; }

    public Animator[] animators { get; private set; } = [];

    public Animator? bg { get; private set; }

    public MeshRenderer[] renderers { get; private set; } = [];

    public PT_Player? player { get; private set; }

    public PT_Wave? wave { get; private set; }

    public PT_ChaseCamera? chaseCamera { get; private set; }

    /// <summary>Animation speed of this floor; −1 while none has been chosen.</summary>
    public float speed { get; set; } = -1f;

    public bool isSkipFloor { get; private set; }

    public Texture? texture => World.GetOrCreate<SharedTexture>().texture;

    protected override void OnCreate()
    {
        // The player rides on the floor it reached, the wave on the start floor during a skip.
        Transform.EnsureChildCapacity(Transform.ChildCount + 2);
        moveUp = new FrameLoop(MoveUpStep);
        finish = new TimedSteps((SKIP_FINISH_WAIT, StartLanding), (SKIP_LAND_WAIT, FinishShortcut));
        animators = GetComponentsInChildren<Animator>(includeInactive: true);
        renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var renderer in renderers)
        {
            // Each renderer gets its own material now, while the copy is made, rather than on its first frame.
            if (renderer.GameObject.Name != KEEP_TEXTURE_NAME)
            {
                _ = renderer.Material;
            }
        }
    }

    protected override void OnEnable() => setAnimEnabled(true);

    protected override void OnStart()
    {
        if (FloorNum == 0)
        {
            bg = World.Find("Background")?.GetComponent<Animator>();
            wave = World.Find("Wave")?.GetComponent<PT_Wave>();
            chaseCamera = World.Find("Camera")?.GetComponent<PT_ChaseCamera>();
        }

        loadStageTexture();
    }

    /// <summary>Puts the current stage's floor texture, shared by every floor, on this floor's renderers.</summary>
    public void loadStageTexture()
    {
        var shared = World.GetOrCreate<SharedTexture>();
        var stage = GameData.getInstance.StageIndex;
        if (shared.stage != stage)
        {
            var suffix = stage.ToString(CultureInfo.InvariantCulture);
            shared.stage = stage;
            shared.key = FLOOR_TEX_KEY + suffix;
            shared.path = ResourcePaths.FloorTexturePrefix + suffix;
        }

        shared.texture = GS_ResourceMng.getInstance?.load<Texture>(shared.key, shared.path);
        changeTex();
    }

    /// <summary>Called by the stage right after taking the floor from the pool.</summary>
    public void init(int floorNum, float speed)
    {
        FloorNum = floorNum;
        Name = FloorNames.Of(floorNum);
        wave = PT_StageMgr.getInstance?.wave;
        if (speed != -1f)
        {
            this.speed = speed;
        }
    }

    /// <summary>The stored speed, or one drawn from the current area's list.</summary>
    public float getSpeed()
    {
        if (speed != -1f)
        {
            return speed;
        }

        var list = (PT_StageMgr.getInstance?.Area ?? 0) switch
        {
            0 => areaOneSpeeds,
            1 => areaTwoSpeeds,
            2 => areaThreeSpeeds,
            _ => null,
        };
        if (list is null)
        {
            return 0f;
        }

        if (list.Count == 0)
        {
            Debug.LogError("床速度エラー : " + Name + " has no speeds for this area; it plays at its authored speed.");
            return 1f;
        }

        return list[World.Random.Range(0, list.Count)];
    }

    public void startAnim()
    {
        foreach (var animator in animators)
        {
            animator.SetTrigger(TRIGGER_MOVE);
        }
    }

    public void setAnimSpeed(float speed)
    {
        foreach (var animator in animators)
        {
            animator.Speed = speed;
        }
    }

    public void setAnimEnabled(bool enable)
    {
        foreach (var animator in animators)
        {
            animator.Enabled = enable;
        }
    }

    public void execute() => finishAnim();

    /// <summary>This floor's animation has ended: the next floor starts and the wave is drawn up to this one.</summary>
    public void finishAnim()
    {
        var next = Transform.Parent?.Find(FloorNames.Of(FloorNum + 1))?.GameObject.GetComponent<PT_Floor>();
        if (next is null)
        {
            return;
        }

        next.setAnimSpeed(next.getSpeed());
        next.startAnim();
        wave?.setTargetFloor(Transform.Position + new Vector3(0f, -1f, 0f));
        speed = -1f;
    }

    /// <summary>A skip press on the floor that carries the player: it now stands for <paramref name="goalFloor"/>.</summary>
    public void shortcutFloor(int goalFloor)
    {
        FloorNum = goalFloor;
        if (canShortcut)
        {
            isSkipFloor = true;
            player = World.FindWithTag(PT_Player.TAG)?.GetComponent<PT_Player>();
            StartMoveUp();
        }

        StartFinish();
        if (bg is not null)
        {
            bg.Speed = SKIP_BG_SPEED;
        }
    }

    public void changeTex()
    {
        var shared = texture;
        foreach (var renderer in renderers)
        {
            if (renderer.GameObject.Name != KEEP_TEXTURE_NAME)
            {
                renderer.Material.SetTexture(Material.MainTextureProperty, shared);
            }
        }
    }

    /// <summary>The flight carries the player up every frame until the landing; it may start only once.</summary>
    private void StartMoveUp()
    {
        if (canShortcut && moveUp is not null)
        {
            canShortcut = false;
            StartRoutine(MOVE_UP_ROUTINE, moveUp.Restart());
        }
    }

    private bool MoveUpStep()
    {
        Transform.Position += new Vector3(0f, GameDef.FLOOR_MOVE_UP_SPEED * World.Time.DeltaTime, 0f);
        if (bg is not null)
        {
            bg.Speed *= SKIP_BG_SLOWDOWN;
        }

        return true;
    }

    /// <summary>(Re)starts the end of the flight: the button goes and the avatar lands, then the run goes on.</summary>
    private void StartFinish()
    {
        StopRoutine(FINISH_ROUTINE);
        if (finish is not null)
        {
            StartRoutine(FINISH_ROUTINE, finish.Restart());
        }
    }

    private void StartLanding()
    {
        PT_StageMgr.getInstance?.setActiveBtnSkip(false);
        player?.animator?.SetTrigger(PT_Player.TRIGGER_FINISH);
    }

    private void FinishShortcut()
    {
        var stage = PT_StageMgr.getInstance;
        StopRoutine(MOVE_UP_ROUTINE);
        player?.changeState(PT_Player.E_STATE.NORMAL);
        if (wave is not null)
        {
            wave.Transform.SetParent(null);
            wave.startMove();
        }

        init(FloorNum - 1, -1f);
        GameData.getInstance.CurrentFloor -= 1;

        if (stage is not null)
        {
            stage.PrevFloorCreatePosY = Transform.Position.Y - (GameDef.FLOOR_ARRANGEMENT_INTERVAL * 2f);
            stage.createFloors(FloorNum + 1, true);
            stage.setIsStart(true);
        }

        var goal = Transform.Parent?.Find(FloorNames.Of(FloorNum + 1))?.GameObject;
        if (goal?.GetComponent<PT_Floor>() is { } goalFloor)
        {
            goalFloor.init(FloorNum + 1, SKIP_GOAL_SPEED);
            chaseCamera?.startMoveToTarget(goal);
        }

        if (GetComponent<BoxCollider>() is { } landing)
        {
            landing.Enabled = false;
        }

        isSkipFloor = false;
        if (bg is not null)
        {
            bg.Speed = 1f;
        }

        bg = null;
        player = null;
        finishAnim();
    }

    public void toPause()
    {
        setAnimEnabled(false);
        if (isSkipFloor)
        {
            StopRoutine(MOVE_UP_ROUTINE);
            StopRoutine(FINISH_ROUTINE);
        }
    }

    public void toResume()
    {
        setAnimEnabled(true);
        if (isSkipFloor)
        {
            canShortcut = true;
            StartMoveUp();
            StartFinish();
        }
    }
}
