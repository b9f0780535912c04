using System.Globalization;
using System.Numerics;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Hopspire.Replays;

/// <summary>
/// Records the run under way: at the making of the game page what is held, the screen and the bindings; at the run's
/// first frame the state it starts from; then every frame the input events the game applied. Pointer moves while
/// nothing presses count only for where the next event finds the pointer, so they are folded into one move placed
/// just before that event. Appending allocates nothing once the buffer has grown to the run's size. One per world.
/// </summary>
public sealed class RunRecorder
{
    private readonly ByteWriter _events = new(16 * 1024);
    private readonly InputEvent[] _held = new InputEvent[InputState.MaxHeldEvents];
    private int _heldCount;
    private int _pageFrame = -1;
    private int _screenWidth;
    private int _screenHeight;
    private string _bindings = string.Empty;
    private ReplayHeader? _start;
    private int _firstFrame;
    private int _lastEventFrame;
    private int _eventCount;
    private Vector2 _lastPlace;
    private Vector2 _pointer;
    private Vector2 _pendingPlace;
    private bool _pendingMove;

    public static RunRecorder Of(World world) => world.GetOrCreate<RunRecorder>();

    /// <summary>A run is being recorded.</summary>
    public bool IsRecording => _start is not null;

    /// <summary>The frame the recorded run began in.</summary>
    public int FirstFrame => _firstFrame;

    /// <summary>Bytes of events recorded so far in this run.</summary>
    public int EventBytes => _events.Length;

    public void OnPageCreated(World world)
    {
        _pageFrame = world.Time.FrameCount;
        _heldCount = world.Input.WriteHeld(_held);
        _screenWidth = world.Screen.Width;
        _screenHeight = world.Screen.Height;
        var bindings = world.Input.Bindings.Format();
        _bindings = bindings == DefaultBindings ? string.Empty : bindings;
    }

    private static readonly string DefaultBindings = new InputBindings().Format();

    /// <summary>The run's first frame: notes the state it starts from. A replay being played back is not recorded again.</summary>
    public void Begin(World world, RunPlan plan)
    {
        _start = null;
        if (plan.Playback is not null)
        {
            return;
        }

        if (_pageFrame != world.Time.FrameCount - 1)
        {
            world.LoggerFactory.CreateLogger("Replay").LogWarning(
                "The run began {Frames} frames after its page was made instead of one; it is not recorded.",
                (world.Time.FrameCount - _pageFrame).ToString(CultureInfo.InvariantCulture));
            return;
        }

        var data = world.Get<GameData>();
        var row = AvatarRow(data, out var place);
        if (place < 0)
        {
            return;
        }

        _start = new ReplayHeader
        {
            Stage = data.StageIndex,
            Seed = plan.RunSeed,
            AvatarId = row[place],
            AvatarRow = row,
            AvatarIndex = place,
            HighScore = data.HighScore,
            Coins = data.Coin,
            Japanese = GameMaster.GetLanguage(world) == SystemLanguage.Japanese,
            ScreenWidth = _screenWidth,
            ScreenHeight = _screenHeight,
            Bindings = _bindings,
            DailyDate = plan.RunDaily,
        };
        _firstFrame = world.Time.FrameCount;
        _events.Clear();
        _eventCount = 0;
        _lastEventFrame = 0;
        _lastPlace = default;
        _pointer = _heldCount > 0 ? _held[0].Position : default;
        _pendingMove = false;
    }

    /// <summary>The owned avatars by their place on the start platform, and where the chosen one stands (−1: nowhere).</summary>
    internal static int[] AvatarRow(GameData data, out int place)
    {
        var owned = new List<AvatarRecord>();
        foreach (var record in data.Avatars.Values)
        {
            if (record.IsOwned == 1)
            {
                owned.Add(record);
            }
        }

        owned.Sort(static (a, b) => a.SortId.CompareTo(b.SortId));
        var row = new int[owned.Count];
        place = -1;
        for (var i = 0; i < row.Length; i++)
        {
            row[i] = owned[i].AvatarId;
            if (owned[i].SortId == data.AvatarIndex)
            {
                place = i;
            }
        }

        return row;
    }

    /// <summary>Every frame of the run, after the input was applied: appends what reached the game.</summary>
    public void Capture(World world)
    {
        if (_start is null)
        {
            return;
        }

        var input = world.Input;
        var frame = world.Time.FrameCount - _firstFrame;
        var keepMoves = input.PointerHeld || input.PointerUp;
        foreach (var e in input.FrameEvents)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove when !keepMoves:
                    _pendingPlace = e.Position;
                    _pendingMove = true;
                    continue;
                case InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp:
                    _pendingMove = false;
                    break;
                default:
                    if (_pendingMove && _pendingPlace != _pointer)
                    {
                        Append(frame, InputEvent.PointerMove(_pendingPlace));
                    }

                    _pendingMove = false;
                    break;
            }

            Append(frame, e);
        }
    }

    private void Append(int frame, in InputEvent e)
    {
        ReplayEvents.Write(_events, frame - _lastEventFrame, e, ref _lastPlace);
        _lastEventFrame = frame;
        _eventCount++;
        if (e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp)
        {
            _pointer = e.Position;
        }
    }

    /// <summary>The wave caught the avatar: the finished replay, or null when nothing was being recorded.</summary>
    public Replay? End(World world, int score, DateTimeOffset now)
    {
        if (_start is not { } start)
        {
            return null;
        }

        _start = null;
        var header = start with
        {
            Score = score,
            Frames = world.Time.FrameCount - _firstFrame + 1,
            RecordedAt = DateTimeOffset.FromUnixTimeSeconds(now.ToUnixTimeSeconds()),
        };
        return new Replay(header, _held.AsSpan(0, _heldCount).ToArray(), _events.ToArray(), _eventCount);
    }
}
