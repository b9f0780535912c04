using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Services;

namespace Hopspire.Screens;

/// <summary>
/// The avatar carousel on the title page's touch area: slides the start floor sideways so that the chosen slot (an
/// owned avatar, or the present box after the last of them) stands at x = 0. Drags, flicks, the arrows and taps on an
/// avatar or the box all end in a smooth move to a slot; a tap on the centred avatar starts a run. When the present
/// box opens it drops the new avatar into its slot.
/// </summary>
public sealed class AvatarCarousel : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    /// <summary>Half the slot spacing: a drag at least this long settles on the nearer slot.</summary>
    public const float SwipeDistance = GameConstants.AvatarArrangementInterval / 2f;

    /// <summary>A drag longer than this and shorter than a swipe moves one slot.</summary>
    public const float FlickDistance = 0.25f;

    /// <summary>The slot of the 27th avatar: the row never slides further left.</summary>
    public const float LeftLimit = -(GameConstants.AvatarCount - 1) * GameConstants.AvatarArrangementInterval;

    /// <summary>The share of the remaining way covered each frame, and the distance that counts as arrived.</summary>
    public const float MoveRate = 0.1f;

    public const float ArrivalDistance = 0.01f;

    public const float TapRayLength = 20f;

    private const string MoveRoutine = "_moveToTarget";

    /// <summary>How fast a drawn avatar is tossed up, and how high above its slot it appears.</summary>
    private static readonly Vector3 DropVelocity = new(0f, 4f, 0f);

    private const float DropHeight = 5f;

    private readonly RaycastHit[] _hits = new RaycastHit[8];

    public Transform? Floor0 { get; set; }
    public Camera? CameraUi { get; set; }
    public Camera? Camera3D { get; set; }
    public TitlePage? Title { get; set; }
    public float BeginTargetPositionX { get; set; }
    public float BeginDragWorldX { get; set; }
    public float GoalPositionX { get; set; }
    public int PossessionAvatars { get; set; }
    public float RightBorder { get; set; }
    public float PreviousDragWorldX { get; set; }
    public bool IsStartGame { get; set; }

    /// <summary>The avatar id just drawn; set by the title page.</summary>
    public int GetAvatarId { get; set; }

    /// <summary>A drag or a move is under way: taps here and draws on the title page wait.</summary>
    public bool IsDuringAvatarSelect { get; private set; }

    private GameData Data => World.Get<GameData>();

    private static float Interval => GameConstants.AvatarArrangementInterval;

    public void Init(TitlePage title)
    {
        Floor0 = World.Require(StageManager.StartFloorName).Transform;
        CameraUi = World.Require(SceneBase.UiCamera).RequireComponent<Camera>();
        Camera3D = World.Require(Boot.Camera3D).RequireComponent<Camera>();
        this.Title = title;
        CountAvatars();
        ChangeActiveArrowImage();
        if (Floor0 is not null)
        {
            foreach (var child in Floor0.Children)
            {
                if (child.GameObject.CompareTag(Player.PlayerTag))
                {
                    Breathe(child.GameObject);
                }
            }
        }
    }

    /// <summary>The avatars on the title breathe in their idle pose while they wait to be chosen.</summary>
    private static void Breathe(GameObject avatar)
    {
        if (avatar.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }
    }

    private void CountAvatars()
    {
        PossessionAvatars = 0;
        foreach (var record in Data.Avatars.Values)
        {
            PossessionAvatars += record.IsOwned == 1 ? 1 : 0;
        }

        RightBorder = PossessionAvatars * Interval;
    }

    /// <summary>The right arrow shows unless the box slot (or the last avatar) is centred, the left one unless slot 0 is.</summary>
    public void ChangeActiveArrowImage()
    {
        var index = Data.AvatarIndex;
        if (index + 1 == Data.Avatars.Count)
        {
            Title?.SetActiveArrowImage(false, true);
            return;
        }

        Title?.SetActiveArrowImage(index != PossessionAvatars, index != 0);
    }

    public void StartMoveTo(float goalPosition)
    {
        GoalPositionX = goalPosition;
        IsDuringAvatarSelect = true;
        ChangeActiveArrowImage();
        if (Title is not null)
        {
            Title.SetActiveAvatarPurchaseButton(Data.AvatarIndex == PossessionAvatars);
            Title.SetInteractableAvatarPurchaseButton(false);
        }

        StopRoutine(MoveRoutine);
        StartRoutine(MoveRoutine, MoveToTarget());
    }

    private IEnumerator<Wait> MoveToTarget()
    {
        while (Floor0 is not null)
        {
            var p = Floor0.Position;
            var target = p with { X = GoalPositionX };
            var next = p + ((target - p) * MoveRate);
            if (Vector3.Distance(next, target) > ArrivalDistance)
            {
                Floor0.Position = next;
                yield return Wait.NextFrame;
                continue;
            }

            Floor0.Position = target;
            break;
        }

        IsDuringAvatarSelect = false;
        if (PossessionAvatars != Data.Avatars.Count)
        {
            Title?.SetInteractableAvatarPurchaseButton(true);
        }
    }

    /// <summary>One slot to the right in the row (true) or to the left, as far as the box slot or the last avatar.</summary>
    public void OnClickArrow(bool isRight)
    {
        var data = Data;
        var index = Math.Clamp(data.AvatarIndex + (isRight ? 1 : -1), 0, PossessionAvatars);
        data.AvatarIndex = Math.Clamp(index, 0, data.Avatars.Count - 1);
        ChangeActiveArrowImage();
        Title?.SetActiveAvatarPurchaseButton(data.AvatarIndex == PossessionAvatars);
        StartMoveTo(data.AvatarIndex * -Interval);
    }

    // Pointer events ------------------------------------------------------------------------------------------

    private bool Blocked => IsStartGame || Title is null || Title.IsGachaBuying;

    public void OnBeginDrag(PointerEventData eventData) => OnDragStart(PointerWorldX(eventData));

    public void OnDrag(PointerEventData eventData) => OnDragMove(PointerWorldX(eventData));

    public void OnEndDrag(PointerEventData eventData) => OnDragEnd(PointerWorldX(eventData));

    /// <summary>A drag begins with the pointer at <paramref name="worldX"/> (the UI camera's world): the row follows it.</summary>
    public void OnDragStart(float worldX)
    {
        if (Blocked || Floor0 is null)
        {
            return;
        }

        BeginDragWorldX = worldX;
        BeginTargetPositionX = Floor0.Position.X;
        IsDuringAvatarSelect = true;
        PreviousDragWorldX = BeginDragWorldX;
        StopRoutine(MoveRoutine);
    }

    public void OnDragMove(float worldX)
    {
        if (Blocked || Floor0 is null)
        {
            return;
        }

        var x = ClampRow(BeginTargetPositionX + (worldX - BeginDragWorldX));
        Floor0.Position = Floor0.Position with { X = x };
        PreviousDragWorldX = worldX;
    }

    /// <summary>A long drag settles on the nearest slot, a flick moves one slot, a tiny drag snaps back.</summary>
    public void OnDragEnd(float worldX)
    {
        if (Blocked || Floor0 is null)
        {
            return;
        }

        var d = BeginDragWorldX - worldX;
        BeginTargetPositionX = 0f;
        BeginDragWorldX = 0f;
        var data = Data;
        if (MathF.Abs(d) >= SwipeDistance)
        {
            var x = ClampRow(Floor0.Position.X);
            // The nearer slot; exactly halfway goes to the farther one.
            var r = x % Interval;
            var k = r <= -SwipeDistance ? MathF.Floor(x / Interval) : MathF.Ceiling(x / Interval);
            data.AvatarIndex = -(int)k;
            StartMoveTo(k * Interval);
            return;
        }

        if (MathF.Abs(d) > FlickDistance)
        {
            var index = Math.Clamp(data.AvatarIndex + (d > 0f ? 1 : -1), 0, PossessionAvatars);
            data.AvatarIndex = Math.Clamp(index, 0, data.Avatars.Count - 1);
        }

        StartMoveTo(data.AvatarIndex * -Interval);
    }

    public void OnPointerUp(PointerEventData eventData) => OnRelease(eventData.Position);

    /// <summary>A tap at a screen point: centres the avatar or box it hits; on the centred avatar, or on empty space, starts a run.</summary>
    public void OnRelease(Vector2 screen)
    {
        if (Blocked || IsDuringAvatarSelect || Floor0 is null)
        {
            return;
        }

        var data = Data;
        var centred = MathF.Abs(Floor0.Position.X) == data.AvatarIndex * Interval;
        if (Camera3D is not null && HitAt(screen) is { } hit)
        {
            if (hit.CompareTag(Player.PlayerTag) && int.TryParse(hit.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var slot))
            {
                var already = MathF.Abs(Floor0.Position.X) == slot * Interval;
                data.AvatarIndex = slot;
                StartMoveTo(-hit.Transform.LocalPosition.X);
                if (already)
                {
                    StartGame();
                }

                return;
            }

            if (hit.CompareTag(PresentBox.PresentTag))
            {
                data.AvatarIndex = PossessionAvatars;
                StartMoveTo(-hit.Transform.LocalPosition.X);
                return;
            }
        }

        if (centred && data.AvatarIndex != PossessionAvatars)
        {
            StartGame();
        }
    }

    private void StartGame()
    {
        IsStartGame = true;
        Title?.ChangePageGame();
    }

    /// <summary>The nearest avatar or present box under the screen point, within the tap ray's reach.</summary>
    private GameObject? HitAt(Vector2 screen)
    {
        var ray = Camera3D!.ScreenPointToRay(screen);
        var count = World.Physics.Raycast(ray, TapRayLength, _hits);
        for (var i = 0; i < count; i++)
        {
            var go = _hits[i].Collider.GameObject;
            if (go.CompareTag(Player.PlayerTag) || go.CompareTag(PresentBox.PresentTag))
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>
    /// The pointer's x in the UI camera's world: at depth 0 for an orthographic camera, on the page canvas's plane for
    /// a perspective one (where every depth-0 point is the camera itself).
    /// </summary>
    private float PointerWorldX(PointerEventData eventData)
    {
        if (CameraUi is null)
        {
            return 0f;
        }

        var depth = CameraUi.Orthographic ? 0f : GetComponentInParent<Canvas>()?.RootCanvas.PlaneDistance ?? 0f;
        return CameraUi.ScreenToWorldPoint(new Vector3(eventData.Position, depth)).X;
    }

    private float ClampRow(float x) => Math.Clamp(Math.Clamp(x, -RightBorder, 0f), LeftLimit, 0f);

    // The draw ---------------------------------------------------------------------------------------------------

    /// <summary>The box has opened: the drawn avatar appears above its slot and drops onto it.</summary>
    public void OnClickAvatarPurchase()
    {
        var data = Data;
        Title?.SetActiveAvatarPurchaseButton(false);
        var template = World.Require<ResourceManager>().Require<GameObject>(GetAvatarId.ToString(CultureInfo.InvariantCulture));
        var x = data.AvatarIndex * Interval;
        if (data.IsFirstGacha == 1)
        {
            data.IsFirstGacha = 0;
            data.SetPlayerPreferences(GameData.PreferenceId.FirstGacha, 0);
            x = 0f;
        }

        if (Floor0 is not null)
        {
            var avatar = World.Require<ObjectPool>().GetObject(template);
            avatar.Transform.SetParent(Floor0);
            avatar.Name = data.AvatarIndex.ToString(CultureInfo.InvariantCulture);
            avatar.Transform.LocalPosition = new Vector3(x, DropHeight, 0f);
            if (avatar.GetComponent<Rigidbody>() is { } body)
            {
                // Row avatars stand still; the new one falls under gravity until it lands on the platform.
                body.IsKinematic = false;
                body.UseGravity = true;
                body.Velocity = DropVelocity;
                // The touch area is hidden while the box opens, so the body watches its own landing.
                body.StartRoutine(Settle(body));
            }
        }

        CountAvatars();
        IsDuringAvatarSelect = false;
        ChangeActiveArrowImage();
    }

    /// <summary>Once the dropped avatar has come to rest it stands still like the others in the row.</summary>
    private static IEnumerator<Wait> Settle(Rigidbody body)
    {
        do
        {
            yield return Wait.NextFrame;
            if (!EngineObject.IsAlive(body))
            {
                yield break;
            }
        }
        while (MathF.Abs(body.Velocity.Y) > 1e-3f || body.Transform.LocalPosition.Y > 1f);

        body.UseGravity = false;
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        Breathe(body.GameObject);
    }
}
