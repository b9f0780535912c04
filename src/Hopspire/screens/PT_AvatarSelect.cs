using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The avatar carousel on the title page's touch area: slides the start floor sideways so that the chosen slot (an
/// owned avatar, or the present box after the last of them) stands at x = 0. Drags, flicks, the arrows and taps on an
/// avatar or the box all end in a smooth move to a slot; a tap on the centred avatar starts a run. When the present
/// box opens it drops the new avatar into its slot.
/// </summary>
public sealed class PT_AvatarSelect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    /// <summary>Half the slot spacing: a drag at least this long settles on the nearer slot.</summary>
    public const float SWIPE_DISTANCE = GameDef.AVATAR_ARRANGEMENT_INTERVAL / 2f;

    /// <summary>A drag longer than this and shorter than a swipe moves one slot.</summary>
    public const float FLICK_DISTANCE = 0.25f;

    /// <summary>The slot of the 27th avatar: the row never slides further left.</summary>
    public const float LEFT_LIMIT = -(GameDef.AVATAR_COUNT - 1) * GameDef.AVATAR_ARRANGEMENT_INTERVAL;

    /// <summary>The share of the remaining way covered each frame, and the distance that counts as arrived.</summary>
    public const float MOVE_RATE = 0.1f;

    public const float ARRIVAL_DISTANCE = 0.01f;

    public const float TAP_RAY_LENGTH = 20f;

    private const string MOVE_ROUTINE = "_moveToTarget";

    /// <summary>How fast a drawn avatar is tossed up, and how high above its slot it appears.</summary>
    private static readonly Vector3 DropVelocity = new(0f, 4f, 0f);

    private const float DropHeight = 5f;

    private readonly RaycastHit[] hits = new RaycastHit[8];

    public Transform? floor0;
    public Camera? cameraUI;
    public Camera? camera3D;
    public Title? title;
    public float begineTargetPosX;
    public float begineDragWorldX;
    public float goalPosX;
    public int possessionAvatars;
    public float rightBorder;
    public float prevDragWorldX;
    public bool isStartGame;

    /// <summary>The avatar id just drawn; set by the title page.</summary>
    public int GetCharaId { get; set; }

    /// <summary>A drag or a move is under way: taps here and draws on the title page wait.</summary>
    public bool IsDuringAvatarSelect { get; private set; }

    private static GameData Data => GameData.getInstance;

    private static float Interval => GameDef.AVATAR_ARRANGEMENT_INTERVAL;

    public void init(Title title)
    {
        floor0 = World.Find(PT_StageMgr.START_FLOOR_NAME)?.Transform;
        cameraUI = World.Find(SceneBase.UI_CAMERA)?.GetComponent<Camera>();
        camera3D = World.Find(Boot.CAMERA_3D)?.GetComponent<Camera>();
        this.title = title;
        CountAvatars();
        _changeActiveArrowImg();
        if (floor0 is not null)
        {
            foreach (var child in floor0.Children)
            {
                if (child.GameObject.CompareTag(PT_Player.TAG))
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
        possessionAvatars = 0;
        foreach (var record in Data.dicChara.Values)
        {
            possessionAvatars += record.IS_HAVE == 1 ? 1 : 0;
        }

        rightBorder = possessionAvatars * Interval;
    }

    /// <summary>The right arrow shows unless the box slot (or the last avatar) is centred, the left one unless slot 0 is.</summary>
    public void _changeActiveArrowImg()
    {
        var index = Data.AvatarIndex;
        if (index + 1 == Data.dicChara.Count)
        {
            title?.setActiveArrowImg(false, true);
            return;
        }

        title?.setActiveArrowImg(index != possessionAvatars, index != 0);
    }

    public void _startMoveTo(float goalPos)
    {
        goalPosX = goalPos;
        IsDuringAvatarSelect = true;
        _changeActiveArrowImg();
        if (title is not null)
        {
            title.setActiveAvatarPurchaseBtn(Data.AvatarIndex == possessionAvatars);
            title.setInteractableAvatarPurchaseBtn(false);
        }

        StopRoutine(MOVE_ROUTINE);
        StartRoutine(MOVE_ROUTINE, _moveToTarget());
    }

    private IEnumerator<Wait> _moveToTarget()
    {
        while (floor0 is not null)
        {
            var p = floor0.Position;
            var target = p with { X = goalPosX };
            var next = p + ((target - p) * MOVE_RATE);
            if (Vector3.Distance(next, target) > ARRIVAL_DISTANCE)
            {
                floor0.Position = next;
                yield return Wait.NextFrame;
                continue;
            }

            floor0.Position = target;
            break;
        }

        IsDuringAvatarSelect = false;
        if (possessionAvatars != Data.dicChara.Count)
        {
            title?.setInteractableAvatarPurchaseBtn(true);
        }
    }

    /// <summary>One slot to the right in the row (true) or to the left, as far as the box slot or the last avatar.</summary>
    public void onClickArrow(bool isRight)
    {
        var data = Data;
        var index = Math.Clamp(data.AvatarIndex + (isRight ? 1 : -1), 0, possessionAvatars);
        data.AvatarIndex = Math.Clamp(index, 0, data.dicChara.Count - 1);
        _changeActiveArrowImg();
        title?.setActiveAvatarPurchaseBtn(data.AvatarIndex == possessionAvatars);
        _startMoveTo(data.AvatarIndex * -Interval);
    }

    // Pointer events ------------------------------------------------------------------------------------------

    private bool Blocked => isStartGame || title is null || title.IS_GACHA_BYING;

    public void OnBeginDrag(PointerEventData eventData) => onDragStart(PointerWorldX(eventData));

    public void OnDrag(PointerEventData eventData) => onDragMove(PointerWorldX(eventData));

    public void OnEndDrag(PointerEventData eventData) => onDragEnd(PointerWorldX(eventData));

    /// <summary>A drag begins with the pointer at <paramref name="worldX"/> (the UI camera's world): the row follows it.</summary>
    public void onDragStart(float worldX)
    {
        if (Blocked || floor0 is null)
        {
            return;
        }

        begineDragWorldX = worldX;
        begineTargetPosX = floor0.Position.X;
        IsDuringAvatarSelect = true;
        prevDragWorldX = begineDragWorldX;
        StopRoutine(MOVE_ROUTINE);
    }

    public void onDragMove(float worldX)
    {
        if (Blocked || floor0 is null)
        {
            return;
        }

        var x = ClampRow(begineTargetPosX + (worldX - begineDragWorldX));
        floor0.Position = floor0.Position with { X = x };
        prevDragWorldX = worldX;
    }

    /// <summary>A long drag settles on the nearest slot, a flick moves one slot, a tiny drag snaps back.</summary>
    public void onDragEnd(float worldX)
    {
        if (Blocked || floor0 is null)
        {
            return;
        }

        var d = begineDragWorldX - worldX;
        begineTargetPosX = 0f;
        begineDragWorldX = 0f;
        var data = Data;
        if (MathF.Abs(d) >= SWIPE_DISTANCE)
        {
            var x = ClampRow(floor0.Position.X);
            // The nearer slot; exactly halfway goes to the farther one.
            var r = x % Interval;
            var k = r <= -SWIPE_DISTANCE ? MathF.Floor(x / Interval) : MathF.Ceiling(x / Interval);
            data.AvatarIndex = -(int)k;
            _startMoveTo(k * Interval);
            return;
        }

        if (MathF.Abs(d) > FLICK_DISTANCE)
        {
            var index = Math.Clamp(data.AvatarIndex + (d > 0f ? 1 : -1), 0, possessionAvatars);
            data.AvatarIndex = Math.Clamp(index, 0, data.dicChara.Count - 1);
        }

        _startMoveTo(data.AvatarIndex * -Interval);
    }

    public void OnPointerUp(PointerEventData eventData) => onRelease(eventData.Position);

    /// <summary>A tap at a screen point: centres the avatar or box it hits; on the centred avatar, or on empty space, starts a run.</summary>
    public void onRelease(Vector2 screen)
    {
        if (Blocked || IsDuringAvatarSelect || floor0 is null)
        {
            return;
        }

        var data = Data;
        var centred = MathF.Abs(floor0.Position.X) == data.AvatarIndex * Interval;
        if (camera3D is not null && HitAt(screen) is { } hit)
        {
            if (hit.CompareTag(PT_Player.TAG) && int.TryParse(hit.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var slot))
            {
                var already = MathF.Abs(floor0.Position.X) == slot * Interval;
                data.AvatarIndex = slot;
                _startMoveTo(-hit.Transform.LocalPosition.X);
                if (already)
                {
                    StartGame();
                }

                return;
            }

            if (hit.CompareTag(PT_TitlePresent.TAG))
            {
                data.AvatarIndex = possessionAvatars;
                _startMoveTo(-hit.Transform.LocalPosition.X);
                return;
            }
        }

        if (centred && data.AvatarIndex != possessionAvatars)
        {
            StartGame();
        }
    }

    private void StartGame()
    {
        isStartGame = true;
        title?.changePageGame();
    }

    /// <summary>The nearest avatar or present box under the screen point, within the tap ray's reach.</summary>
    private GameObject? HitAt(Vector2 screen)
    {
        var ray = camera3D!.ScreenPointToRay(screen);
        var count = World.Physics.Raycast(ray, TAP_RAY_LENGTH, hits);
        for (var i = 0; i < count; i++)
        {
            var go = hits[i].Collider.GameObject;
            if (go.CompareTag(PT_Player.TAG) || go.CompareTag(PT_TitlePresent.TAG))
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
        if (cameraUI is null)
        {
            return 0f;
        }

        var depth = cameraUI.Orthographic ? 0f : GetComponentInParent<Canvas>()?.RootCanvas.PlaneDistance ?? 0f;
        return cameraUI.ScreenToWorldPoint(new Vector3(eventData.Position, depth)).X;
    }

    private float ClampRow(float x) => Math.Clamp(Math.Clamp(x, -rightBorder, 0f), LEFT_LIMIT, 0f);

    // The draw ---------------------------------------------------------------------------------------------------

    /// <summary>The box has opened: the drawn avatar appears above its slot and drops onto it.</summary>
    public void onClickAbatarPurchase()
    {
        var data = Data;
        title?.setActiveAvatarPurchaseBtn(false);
        var template = GS_ResourceMng.getInstance?.getResource(GetCharaId.ToString(CultureInfo.InvariantCulture)) as GameObject;
        var x = data.AvatarIndex * Interval;
        if (data.IsFirstGacha == 1)
        {
            data.IsFirstGacha = 0;
            data.setPlayerPrefs(GameData.E_PREFS.FIRST_GACHA, 0);
            x = 0f;
        }

        if (template is not null && floor0 is not null && GS_ObjectPool.getInstance is { } pool)
        {
            var avatar = pool.getObject(template);
            avatar.Transform.SetParent(floor0);
            avatar.Name = data.AvatarIndex.ToString(CultureInfo.InvariantCulture);
            avatar.Transform.LocalPosition = new Vector3(x, DropHeight, 0f);
            if (avatar.GetComponent<Rigidbody>() is { } body)
            {
                // Row avatars stand still; the new one falls under gravity until it lands on the platform.
                body.IsKinematic = false;
                body.UseGravity = true;
                body.Velocity = DropVelocity;
                // The touch area is hidden while the box opens, so the body watches its own landing.
                body.StartRoutine(_settle(body));
            }
        }
        else
        {
            Debug.LogError("アバター生成エラー : no template is cached for avatar " + GetCharaId);
        }

        CountAvatars();
        IsDuringAvatarSelect = false;
        _changeActiveArrowImg();
    }

    /// <summary>Once the dropped avatar has come to rest it stands still like the others in the row.</summary>
    private static IEnumerator<Wait> _settle(Rigidbody body)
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
