/*
 * Checks the Debug helpers, which time laps and write logs, and DebugScreenDraw, which draws
 * labels that expire unless they are refreshed. Time moves only when a test advances the game's
 * clock, so lap times can be compared exactly. Labels go to a recording drawer in place of the
 * screen, and one game step is one draw.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Services;

namespace Hopspire.Tests.Services;

public sealed class DiagnosticsTests
{
    [Fact]
    public void Laps_are_timed_from_the_start_and_repeated_names_become_numbers()
    {
        using var game = new TestGame();
        // A lap before TimeStart returns 0 and is not counted.
        Assert.Equal(0f, Debug.TimeLap(game.World, "early"));
        Assert.Equal("EndTime : 0【LapCount:0】", Debug.EndTimeToString(game.World));

        Debug.TimeStart(game.World);
        game.Clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(0.5f, Debug.TimeLap(game.World, "a"));
        game.Clock.Advance(TimeSpan.FromSeconds(0.75));
        Assert.Equal(1.25f, Debug.TimeLap(game.World, "b"));
        game.Clock.Advance(TimeSpan.FromSeconds(0.25));
        Debug.TimeLap(game.World, "a");
        game.Clock.Advance(TimeSpan.FromSeconds(0.5));

        // Laps fall at 0.5, 0.5 + 0.75 = 1.25 and 1.25 + 0.25 = 1.5, and the end at 2. Brackets
        // hold the gap to the lap before, a dash for the first. The third lap repeats the name
        // "a", so it is listed as 2.
        Assert.Equal("Lap[1] : 0.5( - )【a】\nLap[2] : 1.25( 0.75 )【b】\nLap[3] : 1.5( 0.25 )【2】\nEndTime : 2", Debug.EndTimeToStringInLaptime(game.World));
        Assert.Equal("EndTime : 2【LapCount:3】", Debug.EndTimeToString(game.World));

        // Starting again drops the earlier laps as well as the time.
        Debug.TimeStart(game.World);
        Assert.Equal("EndTime : 0", Debug.EndTimeToStringInLaptime(game.World));
    }

    [Fact]
    public void Errors_reach_the_log_in_every_build_and_plain_logs_only_in_debug_builds()
    {
        using var game = new TestGame();
        Debug.Log(game.World, "plain");
        // The name of the source object is added to the message in brackets.
        Debug.LogError(game.World, "broken", new GameObject(game.World, "Source"));
        Debug.LogException(game.World, new InvalidOperationException("thrown"));

        Assert.Equal(["broken (Source)", "thrown"], game.Logs.Errors);
        // Compared with the build flag, so the test holds in debug and release builds alike.
        Assert.Equal(Debug.IsDebugBuild, game.Logs.Lines.Any(l => l.Message == "plain"));
    }

    private sealed class Recorder : IDebugTextDrawer
    {
        public List<(RectangleF Rect, string Text)> Drawn { get; } = new();

        /// <summary>
        /// Gives each character half the font size in width, which makes label widths predictable
        /// without a real font.
        /// </summary>
        public Vector2 Measure(string text, int fontSize) => new(text.Length * fontSize / 2f, fontSize);

        public void Draw(RectangleF rect, string text, Color color, int fontSize) => Drawn.Add((rect, text));
    }

    [Fact]
    public void A_label_stays_while_it_is_updated_and_goes_after_its_second_unrefreshed_draw()
    {
        using var game = new TestGame();
        var cameraObject = new GameObject(game.World, "Camera");
        // From here the world origin projects to the middle of the screen, where the label
        // positions are checked below.
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        var draw = new GameObject(game.World, "Debug").AddComponent<DebugScreenDraw>();
        var recorder = new Recorder();
        draw.Drawer = recorder;
        draw.SetCamera(camera);

        var kept = draw.EntryLabel("kept", new Color(1, 1, 1), 20, Vector3.Zero);
        var dropped = draw.EntryLabel("dropped", new Color(1, 0, 0), 20, Vector3.Zero);
        Assert.Equal((0, 1), (kept, dropped));

        game.Step();
        // The label entered last is drawn first.
        Assert.Equal(["dropped", "kept"], recorder.Drawn.Select(d => d.Text));
        var center = recorder.Drawn[0].Rect;
        Assert.Equal(game.World.Screen.Width / 2f, center.X, 0.5f);
        Assert.Equal(game.World.Screen.Height / 2f, center.Y, 0.5f);
        // "dropped" has 7 characters at size 20: 7 × 20 / 2 = 70.
        Assert.Equal(70f, center.Width);

        // Only "kept" is refreshed. The next draw is the second for "dropped" without an update,
        // so it is still drawn and then released.
        draw.UpdateLabel(kept, "kept", Vector3.Zero);
        recorder.Drawn.Clear();
        game.Step();
        Assert.Equal(["dropped", "kept"], recorder.Drawn.Select(d => d.Text));
        Assert.False(draw.IsLive(dropped));

        // This is the second draw of "kept" since its update, so it appears once more and is then
        // released too.
        recorder.Drawn.Clear();
        game.Step();
        Assert.Equal(["kept"], recorder.Drawn.Select(d => d.Text));

        // Both are released now; the record released first is reused first.
        Assert.Equal(dropped, draw.EntryLabel("reuse", new Color(0, 1, 0), 10, Vector3.One));
    }
}
