/*
 * Turns taps, ray hits and trigger contacts into the movement of one avatar through a small state
 * machine. init picks the player and leaves it in WAIT_SKIP; the first tap moves it to NORMAL,
 * where taps jump, and a "Caught" part moves it to CAUGHT, where taps count toward release.
 * OnUpdate refreshes isGround and canJump, which Jump reads, and OnFixedUpdate applies the pull
 * that belongs to the state. prevFloor is shared by landing, catching and release, and keeps one
 * floor from being scored by repeated landings. Avatars that were not chosen stay in NONE, where
 * input and contacts are ignored.
 */
using System.Globalization;
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// The controller of an avatar. The chosen avatar becomes the player: a tap gives it an upward impulse, a constant
/// downward acceleration stands in for gravity, and a short downward ray tells whether it stands on a floor. Landing
/// on a floor scores it; parts tagged "Caught" hold it until it has been tapped free.
/// </summary>
public sealed class PT_Player : Component, IChildTriggerEnter, IPausable
{
    public const string TAG = "Player";
    public const string TAG_FLOOR = "Floor";
    public const string TAG_COIN = "Coin";
    public const string TAG_CAUGHT = "Caught";
    public const string TAG_CAMERA_MOVE = "CameraMove";
    public const string TAG_UNTAGGED = "Untagged";
    public const string TRIGGER_ROTATE = "IsRotate";
    public const string TRIGGER_FINISH = "IsFinish";

    /// <summary>The ray's offset from the body position.</summary>
    public static readonly Vector3 jumpLincastDiff = new(0.2f, 0.2f, 0f);

    public static readonly Vector3 rollR = new(0f, 0f, 45f);
    public static readonly Vector3 rollL = new(0f, 0f, 315f);

    /// <summary>
    /// Measured from the offset start 0.2 above the body, so the ray ends 0.8 below the body
    /// position.
    /// </summary>
    private const float RAY_LENGTH = 1f;
    private const float FALL_SPEED_MAX = 12f;
    private const float RISE_SPEED_MAX = 20f;
    private const int TAPS_FROM_ABOVE = 3;
    private const int TAPS_FROM_BELOW = 5;
    private const float CAUGHT_OFFSET = 0.2f;

    public enum E_STATE
    {
        NONE = 0,
        WAIT_SKIP = 1,
        NORMAL = 2,
        CAUGHT = 3,
        MAX = 4,
    }

    /// <summary>
    /// Reused for each ray, so the per-frame ground check needs no new array.
    /// </summary>
    private readonly RaycastHit[] hits = new RaycastHit[16];

    public PT_ChaseCamera? chaseCamera { get; private set; }

    public Rigidbody? rb { get; private set; }

    /// <summary>The floor last scored or last caught on.</summary>
    public GameObject? prevFloor { get; private set; }

    /// <summary>Linear velocity saved at pause.</summary>
    public Vector3 velocity { get; private set; }

    public Vector3 angularVelocity { get; private set; }

    public PT_PlayerCanvas? playerCanvas { get; private set; }

    public SpringBone[] secondaryBones { get; private set; } = [];

    public Animator? animator { get; private set; }

    public float upPower { get; set; } = 19f;

    public float downPower { get; set; } = 45f;

    public int tapCount { get; private set; }

    public int numOfTapsRequired { get; private set; }

    /// <summary>Re-armed each time the ray finds no floor, so one ground contact allows one jump.</summary>
    public bool canJump { get; private set; } = true;

    public bool isGround { get; private set; }

    public E_STATE currentState { get; private set; }

    protected override void OnCreate()
    {
        secondaryBones = GetComponentsInChildren<SpringBone>(includeInactive: true);
        animator = GetComponent<Animator>();
    }

    /// <summary>
    /// Bones and animator rest until the avatar is in play: init turns the animator on again, and
    /// leaving the waiting state turns on the bones. init has to come after this, or the animator
    /// would be switched off again.
    /// </summary>
    protected override void OnStart()
    {
        foreach (var bone in secondaryBones)
        {
            bone.Enabled = false;
        }

        if (animator is not null)
        {
            animator.Enabled = false;
        }
    }

    /// <summary>Makes the avatar named <paramref name="index"/> the player; every other avatar is switched off.</summary>
    public void init(int index)
    {
        rb = GetComponent<Rigidbody>();
        // The object's name must be the avatar's number: with index 3 only the object named "3"
        // passes, and a name that is no number is switched off too. Removing the tag matters
        // because the skip flight looks the player up by it.
        if (!int.TryParse(GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var own) || own != index)
        {
            GameObject.Tag = TAG_UNTAGGED;
            Enabled = false;
            return;
        }

        GameObject.Tag = TAG;
        // The start floor counts as already scored, so standing on it at the beginning does not
        // call climbFloor.
        prevFloor = World.Find(FloorNames.Of(0));
        chaseCamera = World.Find("Camera")?.GetComponent<PT_ChaseCamera>();
        if (rb is not null)
        {
            // Built-in gravity is off because OnFixedUpdate applies downPower itself; both
            // together would pull too hard.
            rb.UseGravity = false;
            rb.IsKinematic = false;
        }

        if (animator is not null)
        {
            animator.Enabled = true;
        }

        var template = GS_ResourceMng.getInstance?.getResource(PT_PlayerCanvas.RESOURCE_KEY) as GameObject;
        if (template is not null && GS_ObjectPool.getInstance is { } pool)
        {
            playerCanvas = pool.getObject(template).GetComponent<PT_PlayerCanvas>();
            playerCanvas?.init(Transform);
        }

        currentState = E_STATE.WAIT_SKIP;
    }

    public void changeState(E_STATE next)
    {
        // The "or" belongs to the pattern, so this reads as NORMAL being requested from either
        // WAIT_SKIP or NONE. Going from CAUGHT back to NORMAL leaves the bones as they are.
        if (next == E_STATE.NORMAL && currentState is E_STATE.WAIT_SKIP or E_STATE.NONE)
        {
            foreach (var bone in secondaryBones)
            {
                bone.Enabled = true;
            }
        }

        currentState = next;
    }

    /// <summary>The screen-wide tap of the game page.</summary>
    public void onTap()
    {
        if (GameData.getInstance.IsPause)
        {
            return;
        }

        switch (currentState)
        {
            case E_STATE.WAIT_SKIP:
                // This tap only starts the run and cancels the skip offer; the first jump needs
                // another tap.
                changeState(E_STATE.NORMAL);
                PT_StageMgr.getInstance?.shortcutCancel();
                break;
            case E_STATE.NORMAL:
                Jump();
                break;
            case E_STATE.CAUGHT:
                Struggle();
                break;
        }
    }

    private void Jump()
    {
        if (!canJump || !isGround || rb is null)
        {
            return;
        }

        // Both flags are cleared because the ray can still reach the floor just after take-off and
        // set isGround again. canJump stays false until the ray finds no floor, which blocks a
        // second impulse in between.
        canJump = false;
        isGround = false;
        // Clearing the speed first gives each jump the same height. For a body of mass 1, the
        // default 19 against a pull of 45 peaks at about 19 × 19 / 90, or 4 units.
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0f, upPower, 0f), ForceMode.Impulse);
        GS_AudioMng.getInstance.playSE(GameDef.SE_JUMP);
    }

    private void Struggle()
    {
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        tapCount++;
        // Odd taps roll to 315 degrees and even taps to 45, so the avatar rocks from side to side.
        Transform.Rotation = EulerAngles.ToQuaternion(tapCount % 2 == 1 ? rollL : rollR);
        // With 3 taps required, the third one resets the count and frees the avatar in the same
        // call.
        if (tapCount >= numOfTapsRequired)
        {
            tapCount = 0;
            triggerExit();
        }
    }

    protected override void OnUpdate()
    {
        if (GameData.getInstance.IsPause || currentState == E_STATE.NONE || rb is null)
        {
            return;
        }

        var count = World.Physics.Raycast(rb.Position + jumpLincastDiff, -Vector3.UnitY, RAY_LENGTH, hits);
        // Hits on anything not tagged as floor are passed over. A floor hit returns early, so
        // neither the re-arming of canJump nor the speed limit below happens on the ground.
        for (var i = 0; i < count; i++)
        {
            if (hits[i].Collider.CompareTag(TAG_FLOOR))
            {
                isGround = true;
                return;
            }
        }

        canJump = true;
        isGround = false;
        var v = rb.Velocity;
        rb.Velocity = v with { Y = Math.Clamp(v.Y, -FALL_SPEED_MAX, RISE_SPEED_MAX) };
    }

    protected override void OnFixedUpdate()
    {
        if (rb is null)
        {
            return;
        }

        // WAIT_SKIP gets no force at all, so the pull begins with NORMAL. While caught, the speed
        // is cleared at each physics step so that nothing pushes the avatar away.
        switch (currentState)
        {
            case E_STATE.CAUGHT:
                rb.Velocity = Vector3.Zero;
                break;
            case E_STATE.NORMAL:
                rb.AddForce(new Vector3(0f, -downPower, 0f), ForceMode.Acceleration);
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (currentState == E_STATE.NONE)
        {
            return;
        }

        if (other.CompareTag(TAG_FLOOR))
        {
            var floor = other.GetComponentInParent<PT_Floor>();
            if (floor is null || floor.GameObject == prevFloor)
            {
                return;
            }

            prevFloor = floor.GameObject;
            PT_StageMgr.getInstance?.climbFloor(floor.FloorNum);
            Transform.SetParent(floor.Transform);
            // A floor that can still start a skip flight does not draw the camera to itself.
            if (!floor.canShortcut)
            {
                chaseCamera?.startMoveToTarget(floor.GameObject);
            }
        }
        else if (other.CompareTag(TAG_COIN))
        {
            // Only the text is shown here; the coin credits itself in its own trigger.
            playerCanvas?.displayCoinTxt();
        }
        else if (other.CompareTag(TAG_CAMERA_MOVE))
        {
            var floor = other.GetComponentInParent<PT_Floor>();
            // The camera moves ahead to the new floor, but prevFloor stays unchanged so that the
            // landing itself is still scored.
            if (floor is not null && floor.GameObject != prevFloor)
            {
                chaseCamera?.startMoveToTarget(floor.GameObject);
            }
        }
    }

    /// <summary>The "caught" sensor touched something: a part tagged "Caught" holds the avatar.</summary>
    public void triggerEnter(Collider collider)
    {
        if (currentState == E_STATE.NONE || !collider.CompareTag(TAG_CAUGHT) || rb is null)
        {
            return;
        }

        rb.Velocity = Vector3.Zero;
        currentState = E_STATE.CAUGHT;
        var floor = collider.GetComponentInParent<PT_Floor>();
        if (floor is not null)
        {
            Transform.SetParent(floor.Transform);
            // Recorded here so that a later landing on this floor is not scored again, and so that
            // triggerExit knows where to send the camera.
            prevFloor = floor.GameObject;
        }

        var cy = collider.Transform.Position.Y;
        float offset;
        // A part level with or below the body takes 3 taps and holds the avatar just above it; a
        // higher one takes 5 and holds it just below. For a part at height 10, a body at 10.4
        // moves to 10.2 and one at 9.5 moves to 9.8.
        if (cy <= rb.Position.Y)
        {
            numOfTapsRequired = TAPS_FROM_ABOVE;
            offset = CAUGHT_OFFSET;
        }
        else
        {
            numOfTapsRequired = TAPS_FROM_BELOW;
            offset = -CAUGHT_OFFSET;
        }

        rb.Position = new Vector3(0f, cy + offset, 0f);
        if (World.IsTracing)
        {
            World.Trace("caught", "taps", numOfTapsRequired);
        }

        if (floor is not null)
        {
            PT_StageMgr.getInstance?.climbFloor(floor.FloorNum);
        }
    }

    /// <summary>Breaking free: up by one, upright again, and back to running.</summary>
    public void triggerExit()
    {
        if (rb is not null)
        {
            var p = rb.Position;
            // From 10.2 this lifts the body to 11.2, away from the part that held it, with x and z
            // kept at zero.
            rb.Position = new Vector3(0f, p.Y + 1f, 0f);
        }

        Transform.Rotation = Quaternion.Identity;
        if (prevFloor is not null)
        {
            // Being caught does not move the camera, so it catches up with the floor only now.
            chaseCamera?.startMoveToTarget(prevFloor);
        }

        changeState(E_STATE.NORMAL);
    }

    public void toPause()
    {
        if (rb is not null)
        {
            // The speeds are saved before the body turns kinematic, as toResume writes them back.
            velocity = rb.Velocity;
            angularVelocity = rb.AngularVelocity;
            rb.IsKinematic = true;
        }

        if (animator is not null)
        {
            animator.Enabled = false;
        }
    }

    public void toResume()
    {
        if (rb is not null)
        {
            // The body must be dynamic again before its speeds are restored. Without an earlier
            // toPause, the values written would be zero or left from an older pause.
            rb.IsKinematic = false;
            rb.Velocity = velocity;
            rb.AngularVelocity = angularVelocity;
        }

        if (animator is not null)
        {
            animator.Enabled = true;
        }
    }
}
