/*
 * Drives one avatar through a small state machine. Init picks the avatar and leaves it in
 * WaitSkip; a tap or the stage's timer moves it to Normal, a "Caught" part to Caught, and enough
 * taps back to Normal, while None suspends it during a skip from the start. OnUpdate refreshes the
 * ground flags that Jump reads, and OnFixedUpdate applies the forces. Both trigger handlers share
 * PreviousFloor, so that a floor reported twice in a row is scored once, and report each new floor
 * to StageManager.ClimbFloor. Init has to run first, because nearly everything else does nothing
 * while Body is null.
 */
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;

namespace Hopspire.Gameplay;

/// <summary>
/// The controller of an avatar. The chosen avatar becomes the player: a tap gives it an upward impulse, a constant
/// downward acceleration stands in for gravity, and a short downward ray tells whether it stands on a floor. Landing
/// on a floor scores it; parts tagged "Caught" hold it until it has been tapped free.
/// </summary>
public sealed class Player : Component, IChildTriggerEnter, IPausable
{
    public const string PlayerTag = "Player";
    public const string TagFloor = "Floor";
    public const string TagCoin = "Coin";
    public const string TagCaught = "Caught";
    public const string TagCameraMove = "CameraMove";
    public const string TagUntagged = "Untagged";
    public const string TriggerRotate = "IsRotate";
    public const string TriggerFinish = "IsFinish";

    /// <summary>The ray's offset from the body position.</summary>
    public static readonly Vector3 JumpLinecastDiff = new(0.2f, 0.2f, 0f);

    /// <summary>
    /// The two rolls mirror each other: 315 degrees is the same turn as -45.
    /// </summary>
    public static readonly Vector3 RollR = new(0f, 0f, 45f);
    public static readonly Vector3 RollL = new(0f, 0f, 315f);

    private const float RayLength = 1f;
    private const float FallSpeedMax = 12f;
    private const float RiseSpeedMax = 20f;
    /// <summary>
    /// Taps needed to break free when the avatar's body is level with or above the part that caught
    /// it; the lower position costs more taps.
    /// </summary>
    private const int TapsFromAbove = 3;
    private const int TapsFromBelow = 5;
    private const float CaughtOffset = 0.2f;

    public enum State
    {
        /// <summary>
        /// Taps, forces, ray checks and both trigger handlers ignore this state, so the stage can
        /// carry the avatar on a floor without interference.
        /// </summary>
        None = 0,
        WaitSkip = 1,
        Normal = 2,
        Caught = 3,
        Max = 4,
    }

    /// <summary>
    /// Reused by each ray check, so that no array is allocated per frame.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    public ChaseCamera? ChaseCamera { get; private set; }

    /// <summary>
    /// Null until Init has run, and also afterwards if the avatar has no Rigidbody.
    /// </summary>
    public Rigidbody? Body { get; private set; }

    /// <summary>The floor last scored or last caught on.</summary>
    public GameObject? PreviousFloor { get; private set; }

    /// <summary>Linear velocity saved at pause.</summary>
    public Vector3 Velocity { get; private set; }

    public Vector3 AngularVelocity { get; private set; }

    public PlayerCanvas? PlayerCanvas { get; private set; }

    public SpringBone[] SecondaryBones { get; private set; } = [];

    public Animator? Animator { get; private set; }

    public float UpPower { get; set; } = 19f;

    public float DownPower { get; set; } = 45f;

    /// <summary>
    /// Carries over from tap to tap while caught and goes back to zero when the required number is
    /// reached.
    /// </summary>
    public int TapCount { get; private set; }

    public int NumberOfTapsRequired { get; private set; }

    /// <summary>Re-armed each time the ray finds no floor, so one ground contact allows one jump.</summary>
    public bool CanJump { get; private set; } = true;

    /// <summary>
    /// Set when the ray finds a floor; cleared by a jump and whenever the ray finds none.
    /// </summary>
    public bool IsGround { get; private set; }

    public State CurrentState { get; private set; }

    protected override void OnCreate()
    {
        SecondaryBones = GetComponentsInChildren<SpringBone>(includeInactive: true);
        Animator = GetComponent<Animator>();
    }

    protected override void OnStart()
    {
        foreach (var bone in SecondaryBones)
        {
            bone.Enabled = false;
        }

        if (Animator is not null)
        {
            Animator.Enabled = false;
        }
    }

    /// <summary>Makes the avatar named <paramref name="index"/> the player; every other avatar is switched off.</summary>
    public void Init(int index)
    {
        Body = GetComponent<Rigidbody>();
        // Avatars are named after their sort id, so with index 2 only the object named "2" passes.
        // A name that is not a number counts as not chosen.
        if (!int.TryParse(GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var own) || own != index)
        {
            GameObject.Tag = TagUntagged;
            Enabled = false;
            return;
        }

        // StageManager.GameStartStandBy looks the player up by this tag.
        GameObject.Tag = PlayerTag;
        // Counting the start floor as already visited keeps the first contact with it from being
        // handled as a landing.
        PreviousFloor = World.Find(FloorNames.Of(0));
        ChaseCamera = World.Require(StageObjectNames.Camera).RequireComponent<ChaseCamera>();
        if (Body is not null)
        {
            // OnFixedUpdate supplies the downward pull itself; engine gravity would add to it.
            Body.UseGravity = false;
            Body.IsKinematic = false;
        }

        if (Animator is not null)
        {
            Animator.Enabled = true;
        }

        var template = World.Require<ResourceManager>().Require<GameObject>(PlayerCanvas.ResourceKey);
        PlayerCanvas = World.Require<ObjectPool>().GetObject(template).RequireComponent<PlayerCanvas>();
        PlayerCanvas.Init(Transform);

        CurrentState = State.WaitSkip;
    }

    /// <summary>Stands still at <paramref name="localPosition"/> on the start platform, as the run begins.</summary>
    public void StandAt(Vector3 localPosition)
    {
        // The platform is shifted left by the avatar's index times the spacing, and the local
        // position passed in shifts right by the same amount. For index 3, three spacings cancel
        // out and the avatar stands at x = 0.
        Transform.LocalPosition = localPosition;
        if (Body is not null)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
    }

    public void ChangeState(State next)
    {
        // The pattern reads as "WaitSkip or None", both under the check for Normal. Coming from
        // Caught, or from Normal itself, leaves the bones as they are.
        if (next == State.Normal && CurrentState is State.WaitSkip or State.None)
        {
            foreach (var bone in SecondaryBones)
            {
                bone.Enabled = true;
            }
        }

        CurrentState = next;
    }

    /// <summary>The screen-wide tap of the game page.</summary>
    public void OnTap()
    {
        if (World.Get<GameData>().IsPause)
        {
            return;
        }

        switch (CurrentState)
        {
            case State.WaitSkip:
                // ShortcutCancel stops the wait and starts the game, which asks for Normal once
                // more; that second call finds the state already set and changes nothing.
                ChangeState(State.Normal);
                World.Require<StageManager>().ShortcutCancel();
                break;
            case State.Normal:
                Jump();
                break;
            case State.Caught:
                Struggle();
                break;
        }
    }

    private void Jump()
    {
        // Both flags are needed: just after take-off the ray can still reach the floor and set
        // IsGround again, but CanJump stays false until the ray has lost the floor.
        if (!CanJump || !IsGround || Body is null)
        {
            return;
        }

        CanJump = false;
        IsGround = false;
        // Cancels any fall or rise first, so that the impulse alone decides the jump's speed.
        Body.Velocity = Vector3.Zero;
        Body.AddForce(new Vector3(0f, UpPower, 0f), ForceMode.Impulse);
        World.Get<AudioManager>().PlaySe(GameConstants.SeJump);
    }

    private void Struggle()
    {
        if (Body is not null)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }

        TapCount++;
        // Odd taps roll left and even ones right. With three taps required the rolls go left,
        // right, left, and the third is straightened at once by TriggerExit.
        Transform.Rotation = EulerAngles.ToQuaternion(TapCount % 2 == 1 ? RollL : RollR);
        if (TapCount >= NumberOfTapsRequired)
        {
            TapCount = 0;
            TriggerExit();
        }
    }

    protected override void OnUpdate()
    {
        if (World.Get<GameData>().IsPause || CurrentState == State.None || Body is null)
        {
            return;
        }

        // The ray starts 0.2 above the body and is 1 long, so it reaches 0.8 below: a body at y =
        // 5 finds floors between 5.2 and 4.2.
        var count = World.Physics.Raycast(Body.Position + JumpLinecastDiff, -Vector3.UnitY, RayLength, _hits);
        for (var i = 0; i < count; i++)
        {
            if (_hits[i].Collider.CompareTag(TagFloor))
            {
                IsGround = true;
                return;
            }
        }

        CanJump = true;
        IsGround = false;
        var v = Body.Velocity;
        // Reached only in the air, as a floor hit returns earlier. A fall of -15 becomes -12;
        // sideways speed is kept.
        Body.Velocity = v with { Y = Math.Clamp(v.Y, -FallSpeedMax, RiseSpeedMax) };
    }

    protected override void OnFixedUpdate()
    {
        if (Body is null)
        {
            return;
        }

        switch (CurrentState)
        {
            case State.Caught:
                // Repeated every physics step, so that no speed builds up while the avatar is
                // held.
                Body.Velocity = Vector3.Zero;
                break;
            case State.Normal:
                Body.AddForce(new Vector3(0f, -DownPower, 0f), ForceMode.Acceleration);
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (CurrentState == State.None)
        {
            return;
        }

        if (other.CompareTag(TagFloor))
        {
            var floor = other.GetComponentInParent<Floor>();
            if (floor is null || floor.GameObject == PreviousFloor)
            {
                return;
            }

            // Recorded before scoring, so that further contacts with this floor are ignored until
            // another one takes its place.
            PreviousFloor = floor.GameObject;
            World.Require<StageManager>().ClimbFloor(floor.FloorNumber);
            // As a child of the floor, the avatar is carried along when the floor moves.
            Transform.SetParent(floor.Transform);
            if (!floor.CanShortcut)
            {
                ChaseCamera?.StartMoveToTarget(floor.GameObject);
            }
        }
        else if (other.CompareTag(TagCoin))
        {
            PlayerCanvas?.DisplayCoinText();
        }
        else if (other.CompareTag(TagCameraMove))
        {
            // Moves the camera towards a floor not yet reached. PreviousFloor stays unchanged, so
            // landing there afterwards still scores.
            var floor = other.GetComponentInParent<Floor>();
            if (floor is not null && floor.GameObject != PreviousFloor)
            {
                ChaseCamera?.StartMoveToTarget(floor.GameObject);
            }
        }
    }

    /// <summary>The "caught" sensor touched something: a part tagged "Caught" holds the avatar.</summary>
    public void TriggerEnter(Collider collider)
    {
        if (CurrentState == State.None || !collider.CompareTag(TagCaught) || Body is null)
        {
            return;
        }

        Body.Velocity = Vector3.Zero;
        CurrentState = State.Caught;
        var floor = collider.GetComponentInParent<Floor>();
        if (floor is not null)
        {
            Transform.SetParent(floor.Transform);
            // Being caught counts as reaching the floor, so a later landing on the same one is not
            // scored again.
            PreviousFloor = floor.GameObject;
        }

        var cy = collider.Transform.Position.Y;
        float offset;
        // For a part at y = 6, a body at 6.4 needs three taps and is put at 6.2, while a body at
        // 5.5 needs five and is put at 5.8.
        if (cy <= Body.Position.Y)
        {
            NumberOfTapsRequired = TapsFromAbove;
            offset = CaughtOffset;
        }
        else
        {
            NumberOfTapsRequired = TapsFromBelow;
            offset = -CaughtOffset;
        }

        Body.Position = new Vector3(0f, cy + offset, 0f);
        if (World.IsTracing)
        {
            World.Trace("caught", "taps", NumberOfTapsRequired);
        }

        if (floor is not null)
        {
            World.Require<StageManager>().ClimbFloor(floor.FloorNumber);
        }
    }

    /// <summary>Breaking free: up by one, upright again, and back to running.</summary>
    public void TriggerExit()
    {
        if (Body is not null)
        {
            var p = Body.Position;
            // Lifts the body away from the part that held it: one held at 6.2 goes to 7.2, centred
            // on x and z.
            Body.Position = new Vector3(0f, p.Y + 1f, 0f);
        }

        Transform.Rotation = Quaternion.Identity;
        if (PreviousFloor is not null)
        {
            ChaseCamera?.StartMoveToTarget(PreviousFloor);
        }

        ChangeState(State.Normal);
    }

    public void ToPause()
    {
        if (Body is not null)
        {
            // The speeds are read before the body turns kinematic, so that the values saved are
            // those of the moving body.
            Velocity = Body.Velocity;
            AngularVelocity = Body.AngularVelocity;
            Body.IsKinematic = true;
        }

        if (Animator is not null)
        {
            Animator.Enabled = false;
        }
    }

    public void ToResume()
    {
        if (Body is not null)
        {
            // The body has to be dynamic again before its speeds are restored. Without an earlier
            // ToPause the saved speeds are zero, and resuming would stop the body.
            Body.IsKinematic = false;
            Body.Velocity = Velocity;
            Body.AngularVelocity = AngularVelocity;
        }

        if (Animator is not null)
        {
            Animator.Enabled = true;
        }
    }
}
