using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Services;

namespace Hopspire.Gameplay;

/// <summary>
/// One floor of the tower (also the start platform "Floor_Start", its tiles and the scene's "Floor_0"). Its moving
/// parts play their animation when the floor below has finished; the end of that animation starts the next floor and
/// draws the wave up. The start floor also carries the player on a skip flight.
/// </summary>
public sealed class Floor : Component, IGetChildEvent, IPausable
{
    public const string TriggerMove = "IsMove";

    /// <summary>Renderers on objects of this name keep their own texture when the stage texture is applied.</summary>
    public const string KeepTextureName = "syougeki";

    public const string FloorTextureKey = "FLOOR_TEX_";

    private const float SkipBackgroundSpeed = 30f;
    private const float SkipBackgroundSlowdown = 0.98f;
    private const float SkipFinishWait = 1.5f;
    private const float SkipLandWait = 0.5f;
    private const float SkipGoalSpeed = 5f;
    private const string MoveUpRoutine = "_moveUpSkip";
    private const string FinishRoutine = "_finishShortcut";

    private FrameLoop? _moveUp;
    private TimedSteps? _finish;

    /// <summary>The stage texture every floor shows, per world, with the stage it was loaded for.</summary>
    private sealed class SharedTexture
    {
        public Texture? Texture { get; set; }
        public int Stage { get; set; }
        public string Key { get; set; } = string.Empty;
        public string Path { get; set; } = string.Empty;
    }

    public List<float> AreaOneSpeeds { get; set; } = new();

    public List<float> AreaTwoSpeeds { get; set; } = new();

    public List<float> AreaThreeSpeeds { get; set; } = new();

    /// <summary>The floor may carry the player on a skip flight; consumed by the flight.</summary>
    public bool CanShortcut { get; set; }

    public int FloorNumber { get; private set; }

    public Animator[] Animators { get; private set; } = [];

    public Animator? Bg { get; private set; }

    public MeshRenderer[] Renderers { get; private set; } = [];

    public Player? Player { get; private set; }

    public Wave? Wave { get; private set; }

    public ChaseCamera? ChaseCamera { get; private set; }

    /// <summary>Animation speed of this floor; −1 while none has been chosen.</summary>
    public float Speed { get; set; } = -1f;

    public bool IsSkipFloor { get; private set; }

    public Texture? Texture => World.GetOrCreate<SharedTexture>().Texture;

    protected override void OnCreate()
    {
        // The player rides on the floor it reached, the wave on the start floor during a skip.
        Transform.EnsureChildCapacity(Transform.ChildCount + 2);
        _moveUp = new FrameLoop(MoveUpStep);
        _finish = new TimedSteps((SkipFinishWait, StartLanding), (SkipLandWait, FinishShortcut));
        Animators = GetComponentsInChildren<Animator>(includeInactive: true);
        Renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var renderer in Renderers)
        {
            // Each renderer gets its own material now, while the copy is made, rather than on its first frame.
            if (renderer.GameObject.Name != KeepTextureName)
            {
                _ = renderer.Material;
            }
        }
    }

    protected override void OnEnable() => SetAnimationEnabled(true);

    protected override void OnStart()
    {
        // A floor shown on its own (a showcase, a test) has no stage, wave or camera to drive.
        if (FloorNumber == 0)
        {
            Bg = World.Find(StageObjectNames.Background)?.GetComponent<Animator>();
            Wave = World.Find(StageObjectNames.Wave)?.GetComponent<Wave>();
            ChaseCamera = World.Find(StageObjectNames.Camera)?.GetComponent<ChaseCamera>();
        }

        LoadStageTexture();
    }

    /// <summary>Puts the current stage's floor texture, shared by every floor, on this floor's renderers.</summary>
    public void LoadStageTexture()
    {
        var shared = World.GetOrCreate<SharedTexture>();
        var stage = World.Get<GameData>().StageIndex;
        if (shared.Stage != stage)
        {
            var suffix = stage.ToString(CultureInfo.InvariantCulture);
            shared.Stage = stage;
            shared.Key = FloorTextureKey + suffix;
            shared.Path = ResourcePaths.FloorTexturePrefix + suffix;
        }

        shared.Texture = World.Require<ResourceManager>().Load<Texture>(shared.Key, shared.Path);
        ChangeTexture();
    }

    /// <summary>Called by the stage right after taking the floor from the pool.</summary>
    public void Init(int floorNumber, float speed)
    {
        FloorNumber = floorNumber;
        Name = FloorNames.Of(floorNumber);
        Wave = World.Find<StageManager>()?.Wave; // none for a floor shown on its own
        if (speed != -1f)
        {
            this.Speed = speed;
        }
    }

    /// <summary>The stored speed, or one drawn from the current area's list.</summary>
    public float GetSpeed()
    {
        if (Speed != -1f)
        {
            return Speed;
        }

        // A floor shown on its own takes the first area's speeds.
        var list = (World.Find<StageManager>()?.Area ?? 0) switch
        {
            0 => AreaOneSpeeds,
            1 => AreaTwoSpeeds,
            2 => AreaThreeSpeeds,
            _ => null,
        };
        if (list is null)
        {
            return 0f;
        }

        if (list.Count == 0)
        {
            Debug.LogError(World, "床速度エラー : " + Name + " has no speeds for this area; it plays at its authored speed.");
            return 1f;
        }

        // A floor shown on its own draws from the world's source.
        return list[(World.Find<StageManager>()?.RunRandom ?? World.Random).Range(0, list.Count)];
    }

    public void StartAnimation()
    {
        foreach (var animator in Animators)
        {
            animator.SetTrigger(TriggerMove);
        }
    }

    public void SetAnimationSpeed(float speed)
    {
        foreach (var animator in Animators)
        {
            animator.Speed = speed;
        }
    }

    public void SetAnimationEnabled(bool enable)
    {
        foreach (var animator in Animators)
        {
            animator.Enabled = enable;
        }
    }

    public void Execute() => FinishAnimation();

    /// <summary>This floor's animation has ended: the next floor starts and the wave is drawn up to this one.</summary>
    public void FinishAnimation()
    {
        var next = Transform.Parent?.Find(FloorNames.Of(FloorNumber + 1))?.GameObject.GetComponent<Floor>();
        if (next is null)
        {
            return;
        }

        next.SetAnimationSpeed(next.GetSpeed());
        next.StartAnimation();
        Wave?.SetTargetFloor(Transform.Position + new Vector3(0f, -1f, 0f));
        Speed = -1f;
    }

    /// <summary>A skip press on the floor that carries the player: it now stands for <paramref name="goalFloor"/>.</summary>
    public void ShortcutFloor(int goalFloor)
    {
        FloorNumber = goalFloor;
        if (CanShortcut)
        {
            IsSkipFloor = true;
            Player = World.FindWithTag(Player.PlayerTag)?.GetComponent<Player>();
            StartMoveUp();
        }

        StartFinish();
        if (Bg is not null)
        {
            Bg.Speed = SkipBackgroundSpeed;
        }
    }

    public void ChangeTexture()
    {
        var shared = Texture;
        foreach (var renderer in Renderers)
        {
            if (renderer.GameObject.Name != KeepTextureName)
            {
                renderer.Material.SetTexture(Material.MainTextureProperty, shared);
            }
        }
    }

    /// <summary>The flight carries the player up every frame until the landing; it may start only once.</summary>
    private void StartMoveUp()
    {
        if (CanShortcut && _moveUp is not null)
        {
            CanShortcut = false;
            StartRoutine(MoveUpRoutine, _moveUp.Restart());
        }
    }

    private bool MoveUpStep()
    {
        Transform.Position += new Vector3(0f, GameConstants.FloorMoveUpSpeed * World.Time.DeltaTime, 0f);
        if (Bg is not null)
        {
            Bg.Speed *= SkipBackgroundSlowdown;
        }

        return true;
    }

    /// <summary>(Re)starts the end of the flight: the button goes and the avatar lands, then the run goes on.</summary>
    private void StartFinish()
    {
        StopRoutine(FinishRoutine);
        if (_finish is not null)
        {
            StartRoutine(FinishRoutine, _finish.Restart());
        }
    }

    private void StartLanding()
    {
        World.Require<StageManager>().SetActiveButtonSkip(false);
        Player?.Animator?.SetTrigger(Player.TriggerFinish);
    }

    private void FinishShortcut()
    {
        var stage = World.Require<StageManager>();
        StopRoutine(MoveUpRoutine);
        Player?.ChangeState(Player.State.Normal);
        if (Wave is not null)
        {
            Wave.Transform.SetParent(null);
            Wave.StartMove();
        }

        Init(FloorNumber - 1, -1f);
        World.Get<GameData>().CurrentFloor -= 1;

        stage.PreviousFloorCreatePositionY = Transform.Position.Y - (GameConstants.FloorArrangementInterval * 2f);
        stage.CreateFloors(FloorNumber + 1, true);
        stage.SetIsStart(true);

        var goal = Transform.Parent?.Find(FloorNames.Of(FloorNumber + 1))?.GameObject;
        if (goal?.GetComponent<Floor>() is { } goalFloor)
        {
            goalFloor.Init(FloorNumber + 1, SkipGoalSpeed);
            ChaseCamera?.StartMoveToTarget(goal);
        }

        if (GetComponent<BoxCollider>() is { } landing)
        {
            landing.Enabled = false;
        }

        IsSkipFloor = false;
        if (Bg is not null)
        {
            Bg.Speed = 1f;
        }

        Bg = null;
        Player = null;
        FinishAnimation();
    }

    public void ToPause()
    {
        SetAnimationEnabled(false);
        if (IsSkipFloor)
        {
            StopRoutine(MoveUpRoutine);
            StopRoutine(FinishRoutine);
        }
    }

    public void ToResume()
    {
        SetAnimationEnabled(true);
        if (IsSkipFloor)
        {
            CanShortcut = true;
            StartMoveUp();
            StartFinish();
        }
    }
}
