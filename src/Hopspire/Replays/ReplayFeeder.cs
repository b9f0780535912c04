using System.Globalization;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Replays;

/// <summary>
/// Plays a replay's input into a world: the player state its run started from before the stage is built, the held
/// inputs and the screen just before its first frame, then before every frame the events recorded for it. It also
/// notes where the played-back run ended.
/// </summary>
public sealed class ReplayFeeder
{
    private readonly (int Frame, InputEvent Event)[] _events;
    private int _next;
    private int _firstFrame = -1;

    public ReplayFeeder(Replay replay)
    {
        Replay = replay;
        _events = new (int, InputEvent)[replay.EventCount];
        var reader = replay.ReadEvents();
        for (var i = 0; i < _events.Length; i++)
        {
            reader.TryRead(out var e, out _);
            _events[i] = (reader.Frame, e);
        }
    }

    public Replay Replay { get; }

    /// <summary>The run's frames so far (0 before its first frame has run).</summary>
    public int FramesPlayed { get; private set; }

    public bool HasBegun => _firstFrame >= 0;

    /// <summary>The world frame the run began in (−1 before the game page was made).</summary>
    public int FirstFrame => _firstFrame;

    /// <summary>The played-back run has ended: the wave caught the avatar.</summary>
    public bool Ended { get; private set; }

    /// <summary>The floor the played-back run reached when it ended.</summary>
    public int Score { get; private set; }

    /// <summary>Recorded events the input refused (it was not in the state they were recorded in): the run has gone its own way.</summary>
    public int Refused { get; private set; }

    /// <summary>Every recorded frame has been fed.</summary>
    public bool OutOfInput => HasBegun && FramesPlayed >= Replay.Header.Frames;

    /// <summary>Puts the state the run started from into <paramref name="data"/>: its avatar row, stage, high score and coins.</summary>
    public void ApplyTo(GameData data)
    {
        var h = Replay.Header;
        data.Avatars = GameData.DefaultAvatars();
        for (var i = 0; i < h.AvatarRow.Count; i++)
        {
            var record = data.Avatars[h.AvatarRow[i].ToString(CultureInfo.InvariantCulture)];
            record.IsOwned = 1;
            record.SortId = i;
        }

        data.AvatarIndex = h.AvatarIndex;
        data.StageIndex = h.Stage;
        data.HighScore = h.HighScore;
        data.Coin = h.Coins;
        data.CurrentFloor = 0;
        data.FirstPage = (int)MainScene.PageId.Game;
        data.FirstPlay = 0;
        data.IsFirstGacha = 0;
        data.IsPause = false;
    }

    /// <summary>The game page was made: its first frame is the next one.</summary>
    public void OnPageCreated(World world) => _firstFrame = world.Time.FrameCount + 1;

    /// <summary>Before each frame: queues the events recorded for it.</summary>
    public void BeforeFrame(World world)
    {
        if (_firstFrame < 0 || Ended)
        {
            return;
        }

        var frame = world.Time.FrameCount + 1 - _firstFrame;
        if (frame == 0)
        {
            world.Input.RestoreHeld(HeldAtStart());
            world.Screen.SetSize(Replay.Header.ScreenWidth, Replay.Header.ScreenHeight);
        }

        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            if (!world.Input.Enqueue(_events[_next].Event))
            {
                Refused++;
            }

            _next++;
        }

        FramesPlayed = frame + 1;
    }

    /// <summary>The played-back run ended with <paramref name="score"/>.</summary>
    public void OnRunEnded(int score)
    {
        Ended = true;
        Score = score;
    }

    private ReadOnlySpan<InputEvent> HeldAtStart() => (InputEvent[])Replay.HeldAtStart;
}
